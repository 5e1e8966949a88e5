namespace Recoil.Game.Persistence;

/// <summary>One member of a class record: its name and its type as the stream declares it.</summary>
internal readonly record struct NrbfMember(string Name, NrbfBinaryType Type, NrbfPrimitiveType Primitive = default);
