/*
 * Checks tile and prop geometry by reading the corners of the finished meshes. The ground is made
 * directly with Ground.Make, while the scattered pegs go through the JSON descriptions and
 * ModelLibrary.Load in a temporary source tree.
 */
using ContentBuilder.Models;

namespace ContentBuilder.Tests.Models;

public class TileTests
{
    [Fact]
    public void AGroundMeetsItsNeighboursAtHeightZeroAndKeepsPaintedPathsLevel()
    {
        // A strip 5.2 wide that runs the full 25 length of the ground along Z.
        var road = new Ground.Paint(new Rgba(200, 180, 120), -2.6, -12.5, 2.6, 12.5, Flat: true);
        var ground = Ground.Make(25, 25, 10, 0.5, 4, new Rgba(80, 190, 90), [road]);
        // Ten by ten cells of two triangles each. A cell is 25 / 10 = 2.5 wide, so corners stand
        // at X = -2.5, 0 and 2.5 inside the strip, and the next ones at 5 are outside it.
        Assert.Equal(200, ground.TriangleCount);
        var corners = ground.Faces.SelectMany(f => new[] { f.A, f.B, f.C }).ToList();
        // The edge lies at 12.5; the slightly smaller limit keeps rounding from leaving edge
        // corners out.
        Assert.All(corners.Where(p => Math.Abs(p.X) > 12.49 || Math.Abs(p.Z) > 12.49), p => Assert.Equal(0, p.Y));
        Assert.All(corners.Where(p => Math.Abs(p.X) <= 2.5), p => Assert.Equal(0, p.Y));
        Assert.Contains(corners, p => p.Y > 0.05); // the grass beside the road is bumpy
        Assert.All(ground.Faces, f => Assert.True(f.Normal.Y > 0.9, "a ground face looks down"));
        // A red above 150 tells the road's 200 from the grass's 80, and the mean of the three
        // corners places the face on the strip.
        Assert.Contains(ground.Faces, f => f.Colour.R > 150 && Math.Abs((f.A.X + f.B.X + f.C.X) / 3) < 2.5);
    }

    [Fact]
    public void ScatteredPiecesKeepTheirSpacingAndStayOutOfKeptOutAreas()
    {
        using var tree = new SourceTree();
        tree.Write("models/palettes.json", """{ "Common": { "g": "#00ff00" } }""");
        tree.Write("models/pieces/P.json", """{ "Peg": [ { "box": [0.2, 1, 0.2], "at": [0, 0.5, 0], "colour": "g" } ] }""");
        tree.Write("models/props/Field.json", """
            { "scatter": [ { "piece": "Peg", "count": 40, "seed": 5, "area": [-10, -10, 10, 10], "keepOut": [[-3, -10, 3, 10]], "spacing": 2, "scale": [1, 1], "turn": false } ] }
            """);
        var errors = new List<BuildError>();
        var library = ModelLibrary.Load(tree.Content, errors);
        Assert.Empty(errors);
        var mesh = library.Models.Single().Root.Mesh!;
        // Each peg is a 0.2-wide box: its centre is the mean of its 36 corners.
        var pegs = Enumerable.Range(0, mesh.VertexCount / 36)
            .Select(i => mesh.Positions.Skip(i * 36).Take(36).Aggregate(Vec3.Zero, (s, p) => s + p) / 36).ToList();
        // The count of 40 is an upper limit, since spacing and the kept-out strip can leave fewer:
        // the strip takes 6 of the area's 20 units of width.
        Assert.InRange(pegs.Count, 20, 40);
        Assert.All(pegs, p => Assert.True(Math.Abs(p.X) > 3, $"a peg at {p} stands on the kept-out strip"));
        // Each pair is measured once, on the ground plane with the height set to zero. The 1e-9
        // allows for rounding in the averaged centres.
        for (int i = 0; i < pegs.Count; i++)
        for (int j = i + 1; j < pegs.Count; j++)
            Assert.True(new Vec3(pegs[i].X - pegs[j].X, 0, pegs[i].Z - pegs[j].Z).Length >= 2 - 1e-9);
    }
}
