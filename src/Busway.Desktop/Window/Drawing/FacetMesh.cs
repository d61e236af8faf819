using System.Numerics;
using Busway.Platform.Rendering;

namespace Busway.Desktop.Window.Drawing;

/// <summary>
/// A primitive's triangles with corners shared only within a flat facet, each corner carrying its
/// facet's normal: what a shader needs to light a facet once, at its corners, instead of at every
/// pixel. A box has 24 corners (four a face) instead of its 8 welded ones.
/// </summary>
internal static class FacetMesh
{
    public static MeshData Of(MeshData data)
    {
        var map = new Dictionary<(int, int, int, int, int, int), ushort>();
        var positions = new List<float>();
        var normals = new List<float>();
        var indices = new ushort[data.Indices.Length];
        for (var t = 0; t < data.Indices.Length; t += 3)
        {
            var a = Corner(data, data.Indices[t]);
            var b = Corner(data, data.Indices[t + 1]);
            var c = Corner(data, data.Indices[t + 2]);
            var cross = Vector3.Cross(b - a, c - a);
            var n = cross.LengthSquared() > 1e-20f ? Vector3.Normalize(cross) : Vector3.UnitY;
            for (var k = 0; k < 3; k++)
            {
                var p = Corner(data, data.Indices[t + k]);
                var key = (Round(p.X, 1e4f), Round(p.Y, 1e4f), Round(p.Z, 1e4f), Round(n.X, 1e3f), Round(n.Y, 1e3f), Round(n.Z, 1e3f));
                if (!map.TryGetValue(key, out var at))
                {
                    at = checked((ushort)(positions.Count / 3));
                    map[key] = at;
                    positions.AddRange([p.X, p.Y, p.Z]);
                    normals.AddRange([n.X, n.Y, n.Z]);
                }

                indices[t + k] = at;
            }
        }

        return new MeshData([.. positions], [.. normals], indices);
    }

    private static Vector3 Corner(MeshData data, int i) => new(data.Positions[i * 3], data.Positions[(i * 3) + 1], data.Positions[(i * 3) + 2]);

    private static int Round(float v, float scale) => (int)MathF.Round(v * scale);
}
