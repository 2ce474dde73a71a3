namespace ContentBuilder.Models;

/// <summary>
/// The ground of a tile: a grid of cells lying at y = 0 with gently raised inner corners (the tile's border stays
/// at 0 so neighbouring tiles meet without a step). Rectangles painted on it recolour the cells whose centres they
/// hold (roads, sand, snow); painted cells that are flat stay level, so paths are even to walk on.
/// </summary>
public static class Ground
{
    public sealed record Paint(Rgba Colour, double X0, double Z0, double X1, double Z1, bool Flat);

    public static Shape Make(double width, double depth, int cells, double bump, int seed, Rgba colour, IReadOnlyList<Paint> paints)
    {
        int nx = Math.Max(1, (int)Math.Round(cells * width / Math.Max(width, depth)));
        int nz = Math.Max(1, (int)Math.Round(cells * depth / Math.Max(width, depth)));
        double cw = width / nx, cd = depth / nz;
        double X(int i) => -width / 2 + i * cw;
        double Z(int j) => -depth / 2 + j * cd;
        Paint? PaintOf(int i, int j)
        {
            double cx = X(i) + cw / 2, cz = Z(j) + cd / 2;
            Paint? found = null;
            foreach (var p in paints)
                if (cx >= Math.Min(p.X0, p.X1) && cx <= Math.Max(p.X0, p.X1) && cz >= Math.Min(p.Z0, p.Z1) && cz <= Math.Max(p.Z0, p.Z1))
                    found = p;
            return found;
        }
        var heights = new double[nx + 1, nz + 1];
        var random = new SeededRandom(seed, 3);
        for (int i = 0; i <= nx; i++)
        for (int j = 0; j <= nz; j++)
        {
            double h = random.Range(0, 1) * bump;
            bool border = i == 0 || j == 0 || i == nx || j == nz;
            bool flat = false;
            for (int di = -1; di <= 0; di++)
            for (int dj = -1; dj <= 0; dj++)
            {
                int ci = i + di, cj = j + dj;
                if (ci >= 0 && cj >= 0 && ci < nx && cj < nz && PaintOf(ci, cj) is { Flat: true }) flat = true;
            }
            heights[i, j] = border || flat ? 0 : h;
        }
        var shape = new Shape();
        // Each cell a shade lighter or darker at random, so flat faces read as a patchwork rather than a chessboard.
        var shades = new SeededRandom(seed, 5);
        for (int i = 0; i < nx; i++)
        for (int j = 0; j < nz; j++)
        {
            var c = (PaintOf(i, j)?.Colour ?? colour).Shade(shades.Range(0.95, 1.05));
            Vec3 P(int a, int b) => new(X(a), heights[a, b], Z(b));
            // Alternating diagonals keep the facets from lining up into stripes.
            if ((i + j) % 2 == 0)
            {
                shape.Add(P(i, j), P(i, j + 1), P(i + 1, j + 1), c);
                shape.Add(P(i, j), P(i + 1, j + 1), P(i + 1, j), c);
            }
            else
            {
                shape.Add(P(i, j), P(i, j + 1), P(i + 1, j), c);
                shape.Add(P(i + 1, j), P(i, j + 1), P(i + 1, j + 1), c);
            }
        }
        return shape;
    }
}
