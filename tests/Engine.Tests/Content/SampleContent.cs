/*
 * Writes one fixed content tree and packs it, so that tests share known addresses and values. Each
 * call makes a new tree in its own temporary directory, and the caller must dispose it. Tests
 * assert these names, texts, pixels and positions literally, so a change here has to be matched
 * there.
 */
namespace Engine.Tests.Content;

/// <summary>The content most content tests load: one or two files of each kind.</summary>
internal static class SampleContent
{
    /// <summary>
    /// Compared whole with the loaded text, so the tabs, line ends and non-ASCII characters must
    /// all survive packing and decoding.
    /// </summary>
    public const string Localization = "key\ttext\nStart\t开始\n";

    /// <summary>
    /// Crate refers to Checker by address, so loading the template pulls in the texture's bundle as
    /// well.
    /// </summary>
    public static BuiltContent Make()
    {
        var content = new BuiltContent()
            .Write("tables/folder.json", """{ "labels": ["Json"] }""")
            .Write("tables/Fighter.json", """[{ "Sid": 1 }]""")
            .Write("tables/Monster.json", """[{ "Sid": 2, "Life": 10, "RoundSpeed": 1 }]""")
            .Write("text/Localization.txt", Localization)
            // 2×2, red at the top left, blue elsewhere.
            .Write("sprites/Checker.png", TestPng.Make(2, 2, (x, y) => x == 0 && y == 0 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)255)))
            .Write("clips/Walk.json", """{ "frames": 30 }""")
            .Write("templates/Crate.json", """
                {
                  "name": "Crate",
                  "position": [1, 2, 3],
                  "components": [
                    { "type": "Engine.Rendering.MeshRenderer", "fields": { "Mesh": "Cube", "Material": { "Texture": "Checker" } } }
                  ],
                  "children": [ { "name": "Lid" } ]
                }
                """)
            .Write("scenes/Camp.json", """{ "name": "Camp", "objects": [ { "name": "Tent" } ] }""")
            .Write("scenes/Cave.json", """{ "name": "Cave", "objects": [ { "name": "Rock" }, { "name": "Bat" } ] }""");
        return content.Build();
    }
}
