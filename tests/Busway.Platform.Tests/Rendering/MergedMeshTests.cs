using System.Numerics;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Platform.Tests.Rendering;

public class MergedMeshTests
{
    private static Matrix4x4 Packed(Matrix4x4 world, Color color, float emission = 0f) => SceneDrawList.Pack(world, color, emission);

    private static List<Vector3> Normals(MergedMesh merged)
    {
        var normals = new List<Vector3>();
        for (var c = 0; c < merged.ChunkCount; c++)
        {
            var chunk = merged[c];
            Vector3 P(int i) => new(chunk.Positions[i * 3], chunk.Positions[(i * 3) + 1], chunk.Positions[(i * 3) + 2]);
            for (var t = 0; t < chunk.TriangleCount; t++)
            {
                var a = P(chunk.Indices[t * 3]);
                normals.Add(Vector3.Normalize(Vector3.Cross(P(chunk.Indices[(t * 3) + 1]) - a, P(chunk.Indices[(t * 3) + 2]) - a)));
            }
        }

        return normals;
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 2)] // straight at one face
    [InlineData(10f, 0f, 10f, 4)] // at an edge
    [InlineData(10f, 10f, 10f, 6)] // at a corner
    [InlineData(0.2f, 0.1f, 0.3f, 0)] // from inside nothing faces the eye
    public void Only_the_triangles_facing_the_eye_are_kept_and_a_rim_keeps_the_others(float x, float y, float z, int facing)
    {
        var eye = new Vector3(x, y, z);
        // A stretched, turned box; the eye is given in its turned (not stretched) frame.
        var turn = Matrix4x4.CreateFromYawPitchRoll(0.3f, 0f, 0f);
        var world = Matrix4x4.CreateScale(2f, 1f, 1f) * turn;
        var glEye = DrawMath.Mirror(Vector3.Transform(eye, turn));
        var merged = new MergedMesh();

        merged.Begin(glEye, keepBackFaces: false);
        merged.Add(PrimitiveMesh.Box, [Packed(world, new Color(1, 0, 0))]);
        Assert.Equal(facing, merged.TriangleCount);
        Assert.All(Normals(merged), n => Assert.True(Vector3.Dot(n, glEye) > 0f));

        merged.Begin(glEye, keepBackFaces: true);
        merged.Add(PrimitiveMesh.Box, [Packed(world, new Color(1, 0, 0))]);
        Assert.Equal(12 - facing, merged.TriangleCount);
    }

    [Theory]
    [InlineData(20f, 6)] // a unit box 20 away under a 720-line, 60° view: every face is pixels wide
    [InlineData(400f, 2)] // 400 away it is 1.6 pixels across: only its nearly head-on face is left
    [InlineData(3000f, 0)] // a fifth of a pixel: nothing
    public void Triangles_smaller_than_half_a_pixel_on_screen_are_left_out_when_the_screen_scale_is_given(float distance, int kept)
    {
        var pixelsPerUnit = 720f / (2f * MathF.Tan(30f * MathF.PI / 180f));

        // Seen nearly along one axis, a little from above and aside, the way a far walker is.
        var eye = DrawMath.Mirror(Vector3.Normalize(new Vector3(0.12f, 0.1f, -1f)) * distance);
        var merged = new MergedMesh();
        merged.Begin(eye, keepBackFaces: false, pixelsPerUnit);
        merged.Add(PrimitiveMesh.Box, [Packed(Matrix4x4.Identity, new Color(1, 1, 1))]);
        Assert.Equal(kept, merged.TriangleCount);

        merged.Begin(eye, keepBackFaces: false);
        merged.Add(PrimitiveMesh.Box, [Packed(Matrix4x4.Identity, new Color(1, 1, 1))]);
        Assert.Equal(6, merged.TriangleCount);
    }

    [Fact]
    public void Vertices_are_in_the_world_with_the_instance_colour_and_glow()
    {
        var merged = new MergedMesh();
        var world = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(3f, 1f, -2f);
        merged.Begin(DrawMath.Mirror(new Vector3(3f, 5f, -2f)), keepBackFaces: false);
        merged.Add(PrimitiveMesh.Box, [Packed(world, new Color(0.2f, 0.4f, 1f), 0.5f)]);

        Assert.Equal(1, merged.ChunkCount);
        var chunk = merged[0];
        Assert.Equal(2, chunk.TriangleCount); // the top, and only its corners
        Assert.Equal(4, chunk.VertexCount);
        for (var v = 0; v < chunk.VertexCount; v++)
        {
            // Back in the game's frame every corner is a quarter unit off the centre on each axis.
            var p = DrawMath.Mirror(new Vector3(chunk.Positions[v * 3], chunk.Positions[(v * 3) + 1], chunk.Positions[(v * 3) + 2]));
            Assert.Equal(0.25f, MathF.Abs(p.X - 3f), 1e-5f);
            Assert.Equal(1.25f, p.Y, 1e-5f);
            Assert.Equal(0.25f, MathF.Abs(p.Z + 2f), 1e-5f);
            Assert.Equal([51, 102, 255, 255], chunk.Colors.AsSpan(v * 4, 4).ToArray());
            Assert.Equal(0.5f, chunk.Glow[v * 2], 1e-5f);
        }
    }

    [Fact]
    public void A_crowd_too_big_for_16_bit_indices_is_split_into_chunks_and_a_new_frame_starts_empty()
    {
        var merged = new MergedMesh();
        var eye = DrawMath.Mirror(new Vector3(0f, 100f, 0f));
        var boxes = new Matrix4x4[18000]; // tops of four corners each: 72,000, all under the eye
        Array.Fill(boxes, Packed(Matrix4x4.Identity, new Color(1, 1, 1)));

        merged.Begin(eye, keepBackFaces: false);
        merged.Add(PrimitiveMesh.Box, boxes);
        Assert.Equal(2, merged.ChunkCount);
        Assert.Equal(boxes.Length * 2, merged.TriangleCount); // every top, nothing else
        var total = 0;
        for (var c = 0; c < merged.ChunkCount; c++)
        {
            var chunk = merged[c];
            Assert.True(chunk.VertexCount <= MergedMesh.ChunkVertices);
            Assert.All(chunk.Indices.AsSpan(0, chunk.TriangleCount * 3).ToArray(), i => Assert.True(i < chunk.VertexCount));
            total += chunk.TriangleCount;
        }

        Assert.Equal(merged.TriangleCount, total);

        merged.Begin(eye, keepBackFaces: false);
        Assert.Equal(0, merged.ChunkCount);
        Assert.Equal(0, merged.TriangleCount);
    }
}
