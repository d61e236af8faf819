using System.Numerics;
using Busway.Platform.Rendering;

namespace Busway.Desktop.Window.Drawing;

/// <summary>
/// A primitive's triangles for a shader that lights each facet once, at its corners: a flat
/// output takes the value of a triangle's last corner, so that corner carries its facet's
/// normal. Corners are welded where they can be and copied only where a last corner would need
/// two normals: a box needs 12 corners where giving every face its own takes 24 (the vertex work
/// is done on the drawing thread).
/// </summary>
internal static class FacetMesh
{
    public static MeshData Of(MeshData data)
    {
        var weld = new Dictionary<(int, int, int), int>();
        var positions = new List<Vector3>();
        var normals = new List<Vector3?>();
        var welded = new int[data.VertexCount];
        for (var v = 0; v < data.VertexCount; v++)
        {
            var p = Corner(data, v);
            var key = (Round(p.X), Round(p.Y), Round(p.Z));
            if (!weld.TryGetValue(key, out var at))
            {
                at = positions.Count;
                weld[key] = at;
                positions.Add(p);
                normals.Add(null);
            }

            welded[v] = at;
        }

        var indices = new ushort[data.Indices.Length];
        var copies = new Dictionary<(int, int, int, int), int>();
        Span<int> corners = stackalloc int[3];
        for (var t = 0; t < data.Indices.Length; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                corners[k] = welded[data.Indices[t + k]];
            }

            var cross = Vector3.Cross(positions[corners[1]] - positions[corners[0]], positions[corners[2]] - positions[corners[0]]);
            var n = cross.LengthSquared() > 1e-20f ? Vector3.Normalize(cross) : Vector3.UnitY;

            // The last corner carries the facet's normal, unless it already carries another
            // facet's: then the triangle ends on a copy of it. The corners keep their order, as
            // the rasteriser was given them, so edges shared with other faces are filled alike.
            var last = corners[2];
            if (normals[last] is { } m && Vector3.DistanceSquared(m, n) > 1e-8f)
            {
                var key = (last, (int)MathF.Round(n.X * 1e3f), (int)MathF.Round(n.Y * 1e3f), (int)MathF.Round(n.Z * 1e3f));
                if (!copies.TryGetValue(key, out last))
                {
                    last = positions.Count;
                    copies[key] = last;
                    positions.Add(positions[corners[2]]);
                    normals.Add(null);
                }
            }

            normals[last] = n;
            indices[t] = checked((ushort)corners[0]);
            indices[t + 1] = checked((ushort)corners[1]);
            indices[t + 2] = checked((ushort)last);
        }

        var flatPositions = new float[positions.Count * 3];
        var flatNormals = new float[positions.Count * 3];
        for (var i = 0; i < positions.Count; i++)
        {
            // A corner no triangle ends on lights nothing; any normal will do.
            var n = normals[i] ?? Vector3.UnitY;
            (flatPositions[i * 3], flatPositions[(i * 3) + 1], flatPositions[(i * 3) + 2]) = (positions[i].X, positions[i].Y, positions[i].Z);
            (flatNormals[i * 3], flatNormals[(i * 3) + 1], flatNormals[(i * 3) + 2]) = (n.X, n.Y, n.Z);
        }

        return new MeshData(flatPositions, flatNormals, indices);
    }

    private static Vector3 Corner(MeshData data, int i) => new(data.Positions[i * 3], data.Positions[(i * 3) + 1], data.Positions[(i * 3) + 2]);

    private static int Round(float v) => (int)MathF.Round(v * 1e4f);
}
