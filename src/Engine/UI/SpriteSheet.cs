using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Sprites cut from one texture, in order: the frames of a sprite animation or the icons of an atlas, found by
/// index or name.
/// </summary>
public sealed class SpriteSheet
{
    private readonly List<Sprite> m_Sprites;

    public SpriteSheet(Texture texture, IEnumerable<Sprite> sprites)
    {
        Texture = texture;
        m_Sprites = sprites.ToList();
    }

    public Texture Texture { get; }

    public IReadOnlyList<Sprite> Sprites => m_Sprites;

    public int Count => m_Sprites.Count;

    public Sprite this[int index] => m_Sprites[index];

    /// <summary>The first sprite of that name, or null.</summary>
    public Sprite? Find(string name)
    {
        foreach (var s in m_Sprites)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>The frames of an animation as an array (what a frame list takes).</summary>
    public Sprite[] Frames() => m_Sprites.ToArray();

    /// <summary>
    /// Loads the texture at a content address and hands its grid of frames (see <see cref="FromGrid"/>) to
    /// <paramref name="done"/> on the main thread in a later frame; null, with the content's message in the log,
    /// when it cannot be had.
    /// </summary>
    public static void Load(Core.World world, string address, int columns, int rows, Action<SpriteSheet?> done,
        int count = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(done);
        world.Content.LoadAsset<Texture>(address).Completed += handle =>
            done(handle.Result is { } texture ? FromGrid(texture, columns, rows, count) : null);
    }

    /// <summary>
    /// Cells of a grid of <paramref name="columns"/> × <paramref name="rows"/> over the texture, read row by row from
    /// the top left (the order of frames in a strip or sheet image), at most <paramref name="count"/> of them.
    /// Named "name_0", "name_1", ... after the texture.
    /// </summary>
    public static SpriteSheet FromGrid(Texture texture, int columns, int rows, int count = int.MaxValue,
        Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (columns <= 0 || rows <= 0) throw new ArgumentOutOfRangeException(nameof(columns), "a grid needs a column and a row");
        var cell = new Vector2((float)texture.Width / columns, (float)texture.Height / rows);
        var list = new List<Sprite>();
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < columns && list.Count < count; c++)
        {
            var min = new Vector2(c * cell.X, texture.Height - (r + 1) * cell.Y);
            var sprite = Sprite.Create(texture, new UIRectangle(min, cell), pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit);
            if (sprite is null) continue;
            sprite.Name = $"{texture.Name}_{list.Count}";
            list.Add(sprite);
        }
        return new SpriteSheet(texture, list);
    }
}
