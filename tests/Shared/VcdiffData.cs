using System.Text;

namespace TestTools;

/// <summary>
/// Data the VCDIFF decoder and encoder are tried on, made from a seed so every run sees the same bytes. Shared by the
/// tests and benchmarks that need it (linked into each).
/// </summary>
internal static class VcdiffData
{
    public static byte[] RandomBytes(int length, int seed)
    {
        byte[] bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>Phrases repeated with variations, so a target-only patch copies from itself.</summary>
    public static byte[] TextLike(int length, int seed)
    {
        var random = new Random(seed);
        string[] words = ["bundle", "catalog", "patch", "window", "0000", "    ", "update", "\n"];
        var text = new StringBuilder();
        while (text.Length < length)
            text.Append(words[random.Next(words.Length)]).Append(random.Next(10) == 0 ? random.Next().ToString() : " ");
        return Encoding.ASCII.GetBytes(text.ToString(0, length));
    }

    /// <summary>
    /// The source with about 5 % of it replaced, inserted or deleted in short runs, wrapping round the source until
    /// the target has <paramref name="length"/> bytes.
    /// </summary>
    public static byte[] EditToLength(byte[] source, int length, int seed)
    {
        var random = new Random(seed);
        var target = new List<byte>(length);
        int position = 0;
        while (target.Count < length)
        {
            int keep = Math.Min(random.Next(200, 1200), source.Length - position);
            target.AddRange(source.AsSpan(position, keep).ToArray());
            position = (position + keep) % source.Length;
            int run = random.Next(1, 40);
            switch (random.Next(3))
            {
                case 0:
                    target.AddRange(RandomBytes(run, random.Next()));
                    position = Math.Min(position + run, source.Length - 1);
                    break;
                case 1:
                    target.AddRange(RandomBytes(run, random.Next()));
                    break;
                default:
                    position = Math.Min(position + run, source.Length - 1);
                    break;
            }
        }

        return target.GetRange(0, length).ToArray();
    }

    /// <summary>About 5 % of the bytes changed: every few hundred bytes a run of 1 to 40 is replaced, inserted or deleted.</summary>
    public static byte[] EditSpans(byte[] source, int seed)
    {
        var random = new Random(seed);
        var target = new List<byte>(source.Length + source.Length / 20);
        int position = 0;
        while (position < source.Length)
        {
            int keep = Math.Min(random.Next(100, 700), source.Length - position);
            target.AddRange(source.AsSpan(position, keep));
            position += keep;
            int run = random.Next(1, 41);
            int kind = random.Next(3);
            if (kind != 2)
                target.AddRange(RandomBytes(run, random.Next()));
            if (kind != 1)
                position = Math.Min(position + run, source.Length);
        }

        return target.ToArray();
    }

    /// <summary>
    /// The same edits as <see cref="EditSpans"/>, with the new bytes drawn from the one seeded stream: the large
    /// target the decoding benchmark and the side-by-side script measure (its files are kept between runs).
    /// </summary>
    public static byte[] EditSpansOneStream(byte[] source, int seed)
    {
        var random = new Random(seed);
        var target = new List<byte>(source.Length + source.Length / 20);
        byte[] run = new byte[40];
        int position = 0;
        while (position < source.Length)
        {
            int keep = Math.Min(random.Next(100, 700), source.Length - position);
            target.AddRange(source.AsSpan(position, keep));
            position += keep;
            int length = random.Next(1, 41);
            int kind = random.Next(3);
            if (kind != 2)
            {
                random.NextBytes(run.AsSpan(0, length));
                target.AddRange(run.AsSpan(0, length));
            }

            if (kind != 1)
                position = Math.Min(position + length, source.Length);
        }

        return target.ToArray();
    }

    /// <summary>One byte in twenty changed, each on its own.</summary>
    public static byte[] EditBytes(byte[] source, int seed)
    {
        var random = new Random(seed);
        byte[] target = (byte[])source.Clone();
        for (int i = 0; i < target.Length; i++)
        {
            if (random.Next(20) == 0)
                target[i] ^= (byte)random.Next(1, 256);
        }

        return target;
    }

    /// <summary>The source's blocks in another order.</summary>
    public static byte[] Shuffled(byte[] source, int blockSize, int seed)
    {
        byte[][] blocks = source.Chunk(blockSize).ToArray();
        new Random(seed).Shuffle(blocks);
        return blocks.SelectMany(block => block).ToArray();
    }

    /// <summary>Long runs of a few byte values between short random stretches.</summary>
    public static byte[] Runs(int length, int seed)
    {
        var random = new Random(seed);
        byte[] bytes = new byte[length];
        int position = 0;
        while (position < length)
        {
            int run = Math.Min(random.Next(8, 2_000), length - position);
            bytes.AsSpan(position, run).Fill((byte)(random.Next(3) * 0x7F));
            position += run;
            int noise = Math.Min(random.Next(1, 16), length - position);
            random.NextBytes(bytes.AsSpan(position, noise));
            position += noise;
        }

        return bytes;
    }
}
