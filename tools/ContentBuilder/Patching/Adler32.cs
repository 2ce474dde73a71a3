namespace ContentBuilder.Patching;

/// <summary>Adler-32, as stored in the per-window checksum of delta patches.</summary>
internal static class Adler32
{
    private const uint Modulus = 65521;

    // The most bytes the 32-bit sums can take before they must be reduced.
    private const int Block = 5552;

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        uint a = 1;
        uint b = 0;
        while (!data.IsEmpty)
        {
            int n = Math.Min(data.Length, Block);
            foreach (byte value in data[..n])
            {
                a += value;
                b += a;
            }

            a %= Modulus;
            b %= Modulus;
            data = data[n..];
        }

        return (b << 16) | a;
    }
}
