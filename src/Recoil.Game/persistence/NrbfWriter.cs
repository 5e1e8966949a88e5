using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Text;

namespace Recoil.Game.Persistence;

/// <summary>
/// Writes the few record kinds of the remoting binary format that our saves use, into a buffer it
/// reuses. Reading is left to System.Formats.Nrbf; this side only has to produce what it accepts.
/// </summary>
internal sealed class NrbfWriter
{
    private byte[] buffer = new byte[512];
    private int length;

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    public void Clear() => length = 0;

    /// <summary>SerializationHeader: root object id, header id -1, version 1.0.</summary>
    public void Header(int rootId)
    {
        Byte((byte)SerializationRecordType.SerializedStreamHeader);
        Int32(rootId);
        Int32(-1);
        Int32(1);
        Int32(0);
    }

    public void Library(int libraryId, string name)
    {
        Byte((byte)SerializationRecordType.BinaryLibrary);
        Int32(libraryId);
        String(name);
    }

    /// <summary>ClassWithMembersAndTypes; the member values follow it, in member order.</summary>
    public void Class(int objectId, string className, ReadOnlySpan<NrbfMember> members, int libraryId)
    {
        Byte((byte)SerializationRecordType.ClassWithMembersAndTypes);
        Int32(objectId);
        String(className);
        Int32(members.Length);
        foreach (var m in members) String(m.Name);
        foreach (var m in members) Byte((byte)m.Type);
        foreach (var m in members)
        {
            if (m.Type is NrbfBinaryType.Primitive or NrbfBinaryType.PrimitiveArray) Byte((byte)m.Primitive);
        }
        Int32(libraryId);
    }

    public void Boolean(bool value) => Byte(value ? (byte)1 : (byte)0);

    public void Single(float value)
    {
        Ensure(4);
        BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(length), value);
        length += 4;
    }

    /// <summary>A string member: a BinaryObjectString record, or ObjectNull for no string.</summary>
    public void ObjectString(int objectId, string? value)
    {
        if (value is null)
        {
            Byte((byte)SerializationRecordType.ObjectNull);
            return;
        }
        Byte((byte)SerializationRecordType.BinaryObjectString);
        Int32(objectId);
        String(value);
    }

    public void MemberReference(int objectId)
    {
        Byte((byte)SerializationRecordType.MemberReference);
        Int32(objectId);
    }

    public void ObjectNull() => Byte((byte)SerializationRecordType.ObjectNull);

    /// <summary>ArraySinglePrimitive of Boolean: id, length, type, one byte per entry.</summary>
    public void BooleanArray(int objectId, ReadOnlySpan<bool> values)
    {
        Byte((byte)SerializationRecordType.ArraySinglePrimitive);
        Int32(objectId);
        Int32(values.Length);
        Byte((byte)NrbfPrimitiveType.Boolean);
        Ensure(values.Length);
        foreach (var v in values) buffer[length++] = v ? (byte)1 : (byte)0;
    }

    public void MessageEnd() => Byte((byte)SerializationRecordType.MessageEnd);

    /// <summary>LengthPrefixedString: the UTF-8 byte count in 7-bit groups, then the bytes.</summary>
    private void String(string value)
    {
        int count = Encoding.UTF8.GetByteCount(value);
        Ensure(5 + count);
        uint n = (uint)count;
        while (n >= 0x80)
        {
            buffer[length++] = (byte)(n | 0x80);
            n >>= 7;
        }
        buffer[length++] = (byte)n;
        length += Encoding.UTF8.GetBytes(value, buffer.AsSpan(length));
    }

    private void Byte(byte value)
    {
        Ensure(1);
        buffer[length++] = value;
    }

    private void Int32(int value)
    {
        Ensure(4);
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(length), value);
        length += 4;
    }

    private void Ensure(int more)
    {
        if (length + more <= buffer.Length) return;
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + more));
    }
}
