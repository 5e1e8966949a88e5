using CsCheck;

namespace Recoil.Tests.Shared;

/// <summary>The damage any file can take on disk; each format's tests add damage of their own kind.</summary>
internal static class ByteMutations
{
    public static Gen<byte[]> Mutate(byte[] b, params Gen<byte[]>[] formatDamage) => Gen.OneOf([
        // cut short
        Gen.Int[0, b.Length - 1].Select(n => b[..n]),
        // flipped bits
        Gen.Select(Gen.Int[0, b.Length - 1].Array[1, 8], Gen.Int[0, 7], (at, bit) =>
        {
            var c = (byte[])b.Clone();
            foreach (var i in at) c[i] ^= (byte)(1 << bit);
            return c;
        }),
        // a byte replaced
        Gen.Select(Gen.Int[0, b.Length - 1], Gen.Byte, (at, v) =>
        {
            var c = (byte[])b.Clone();
            c[at] = v;
            return c;
        }),
        // garbage after the end
        Gen.Byte.Array[1, 300].Select(tail => (byte[])[.. b, .. tail]),
        // nothing like the format
        Gen.Byte.Array[0, 600],
        .. formatDamage]);
}
