using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Engine.Formats.Vcdiff;

/// <summary>
/// Adler-32 as used by the per-window checksum of delta patches. Every decoded byte goes through
/// it, so the x86 path does 32 bytes per step with AVX2.
/// </summary>
internal static class Adler32
{
    private const uint Modulus = 65521;

    // Largest n with 255·n·(n+1)/2 + (n+1)·(Modulus-1) < 2^32: how many bytes the scalar sums
    // may take before they must be reduced.
    private const int ScalarBlock = 5552;

    // Vector blocks are a multiple of 32 bytes and short enough that no 32-bit lane overflows.
    private const int VectorBlock = 32 * 173;

    public static uint Compute(ReadOnlySpan<byte> data, uint adler = 1)
    {
        uint s1 = adler & 0xFFFF;
        uint s2 = adler >> 16;

        if (Avx2.IsSupported && data.Length >= 64)
        {
            int vectorLength = data.Length & ~31;
            ComputeAvx2(data[..vectorLength], ref s1, ref s2);
            data = data[vectorLength..];
        }

        ComputeScalar(data, ref s1, ref s2);
        return (s2 << 16) | s1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ComputeScalar(ReadOnlySpan<byte> data, ref uint s1, ref uint s2)
    {
        uint a = s1;
        uint b = s2;
        while (data.Length > 0)
        {
            int n = Math.Min(data.Length, ScalarBlock);
            int i = 0;
            for (; i + 8 <= n; i += 8)
            {
                a += data[i]; b += a;
                a += data[i + 1]; b += a;
                a += data[i + 2]; b += a;
                a += data[i + 3]; b += a;
                a += data[i + 4]; b += a;
                a += data[i + 5]; b += a;
                a += data[i + 6]; b += a;
                a += data[i + 7]; b += a;
            }

            for (; i < n; i++)
            {
                a += data[i];
                b += a;
            }

            a %= Modulus;
            b %= Modulus;
            data = data[n..];
        }

        s1 = a;
        s2 = b;
    }

    /// <summary>
    /// For a block of n·32 bytes the running sums grow by s1' = s1 + Σb and
    /// s2' = s2 + len·s1 + Σ(len − j)·b_j. The weight len − j splits into 32·(blocks after this
    /// one) + (32 − index in block): the first part is 32 × the sum of the byte sums seen before
    /// each step, the second a multiply-add with weights 32..1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ComputeAvx2(ReadOnlySpan<byte> data, ref uint s1, ref uint s2)
    {
        Vector256<sbyte> weights = Vector256.Create(
            32, 31, 30, 29, 28, 27, 26, 25, 24, 23, 22, 21, 20, 19, 18, 17,
            16, 15, 14, 13, 12, 11, 10, 9, 8, 7, 6, 5, 4, 3, 2, 1);
        Vector256<short> ones = Vector256.Create((short)1);
        ref byte start = ref MemoryMarshal.GetReference(data);
        int offset = 0;
        ulong a = s1;
        ulong b = s2;

        while (offset < data.Length)
        {
            int n = Math.Min(data.Length - offset, VectorBlock);
            Vector256<uint> byteSums = Vector256<uint>.Zero;
            Vector256<uint> priorSums = Vector256<uint>.Zero;
            Vector256<int> weighted = Vector256<int>.Zero;

            for (int i = 0; i < n; i += 32)
            {
                Vector256<byte> v = Vector256.LoadUnsafe(ref Unsafe.Add(ref start, offset + i));
                priorSums += byteSums;
                byteSums += Avx2.SumAbsoluteDifferences(v, Vector256<byte>.Zero).AsUInt32();
                Vector256<short> products = Avx2.MultiplyAddAdjacent(v, weights);
                weighted += Avx2.MultiplyAddAdjacent(products, ones);
            }

            b += (ulong)n * a + 32UL * Sum(priorSums) + (ulong)Sum(weighted.AsUInt32());
            a += Sum(byteSums);
            a %= Modulus;
            b %= Modulus;
            offset += n;
        }

        s1 = (uint)a;
        s2 = (uint)b;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Sum(Vector256<uint> v)
    {
        ulong total = 0;
        for (int i = 0; i < Vector256<uint>.Count; i++)
            total += v.GetElement(i);
        return total;
    }
}
