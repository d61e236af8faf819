using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;

namespace Busway.Platform.Rendering;

/// <summary>
/// A coarse depth picture of the big solid boxes nearest the camera (a city's buildings), drawn
/// on the CPU each frame, so the draw list can leave out what lies wholly behind them: from a
/// street, the blocks beyond the first row of facades are most of a city, and a software
/// rasteriser pays for every hidden triangle it is handed. It only ever hides what the screen
/// could not show: a cell of the picture counts as covered only when a box's face covers all of
/// it, and at the farthest depth that face has anywhere; a sphere is hidden only when every cell
/// its outline can touch is covered nearer than the sphere's nearest point, with a margin wider
/// than the depth buffer's steps.
/// </summary>
internal sealed class OcclusionBuffer
{
    /// <summary>Columns of the coarse picture; the rows follow the view's aspect.</summary>
    public const int Width = 256;

    /// <summary>Cells a side of the tiles whose farthest depth is kept, so a wide sphere is tested tile by tile.</summary>
    private const int Tile = 8;

    /// <summary>
    /// What must lie between a box's face and what it hides: more than the depth buffer can tell
    /// apart (some 2.5 cm at 350 m with a 0.3 m near plane), so nothing flickers between them.
    /// </summary>
    private const float Margin = 0.1f;

    private static readonly int[] Faces =
    [
        0, 1, 3, 2, // -X
        4, 6, 7, 5, // +X
        0, 4, 5, 1, // -Y
        2, 3, 7, 6, // +Y
        0, 2, 6, 4, // -Z
        1, 5, 7, 3, // +Z
    ];

    private readonly Vector3[] _corners = new Vector3[8];
    /// <summary>Corners of a face cut by the near plane: a quad loses one corner and gains two at most.</summary>
    private const int MaxOutline = 8;

    private readonly Vector3[] _face = new Vector3[4];
    private readonly Vector2[] _screen = new Vector2[MaxOutline];
    private float[] _depth = [];
    private float[] _tileFar = [];
    private int _height;
    private int _tilesX;
    private int _tilesY;
    private Matrix4x4 _toCamera;
    private float _tanX;
    private float _tanY;
    private float _near;

    /// <summary>Boxes drawn into the picture since <see cref="Begin"/>.</summary>
    public int BoxCount { get; private set; }

    /// <summary>False until a box was drawn: an empty picture hides nothing and is not looked at.</summary>
    public bool Any => BoxCount > 0;

    /// <summary>Clears the picture for a view from <paramref name="camera"/>.</summary>
    public void Begin(Camera camera)
    {
        _toCamera = Matrix4x4.CreateTranslation(-camera.Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(camera.Transform.Rotation));
        _tanY = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad / 2f);
        _tanX = _tanY * camera.Screen.Aspect;
        _near = camera.NearClip;
        var height = Math.Clamp((int)MathF.Round(Width / MathF.Max(camera.Screen.Aspect, 0.1f)), 16, 4 * Width);
        if (height != _height)
        {
            _height = height;
            _depth = new float[Width * height];
            _tilesX = (Width + Tile - 1) / Tile;
            _tilesY = (height + Tile - 1) / Tile;
            _tileFar = new float[_tilesX * _tilesY];
        }

        Array.Fill(_depth, float.PositiveInfinity);
        Array.Fill(_tileFar, float.PositiveInfinity);
        BoxCount = 0;
    }

    /// <summary>Draws the faces a unit box placed by <paramref name="world"/> turns to the camera.</summary>
    public void AddBox(in Matrix4x4 world)
    {
        var toView = world * _toCamera;
        for (var i = 0; i < 8; i++)
        {
            _corners[i] = Vector3.Transform(new Vector3((i & 4) != 0 ? 0.5f : -0.5f, (i & 2) != 0 ? 0.5f : -0.5f, (i & 1) != 0 ? 0.5f : -0.5f), toView);
        }

        var centre = Vector3.Transform(Vector3.Zero, toView);
        if (MathF.Abs(centre.X) < 1e-3f && MathF.Abs(centre.Y) < 1e-3f && MathF.Abs(centre.Z) < 1e-3f)
        {
            return;
        }

        var drawn = false;
        for (var f = 0; f < 6; f++)
        {
            var a = _corners[Faces[f * 4]];
            var b = _corners[Faces[(f * 4) + 1]];
            var c = _corners[Faces[(f * 4) + 2]];
            var d = _corners[Faces[(f * 4) + 3]];
            var mid = (a + b + c + d) * 0.25f;
            var normal = Vector3.Cross(b - a, d - a);
            if (Vector3.Dot(normal, mid - centre) < 0f)
            {
                normal = -normal;
            }

            // Only the faces turned to the eye (at the view's origin) can cover anything.
            if (Vector3.Dot(normal, mid) < 0f)
            {
                drawn |= DrawFace(a, b, c, d);
            }
        }

        if (drawn)
        {
            BoxCount++;
        }
    }

    /// <summary>Whether a sphere lies wholly behind what was drawn, everywhere on screen it could show.</summary>
    public bool Hides(Vector3 centre, float radius)
    {
        if (BoxCount == 0)
        {
            return false;
        }

        var p = Vector3.Transform(centre, _toCamera);
        var nearest = p.Z - radius;
        if (nearest <= _near)
        {
            return false;
        }

        // The sphere's outline lies within these bounds of x/z and y/z over all its points.
        var farthest = p.Z + radius;
        var x0 = MathF.Min((p.X - radius) / nearest, (p.X - radius) / farthest);
        var x1 = MathF.Max((p.X + radius) / nearest, (p.X + radius) / farthest);
        var y0 = MathF.Min((p.Y - radius) / nearest, (p.Y - radius) / farthest);
        var y1 = MathF.Max((p.Y + radius) / nearest, (p.Y + radius) / farthest);
        var left = Math.Max(0, (int)MathF.Floor(ScreenX(x0)));
        var right = Math.Min(Width - 1, (int)MathF.Ceiling(ScreenX(x1)));
        var top = Math.Max(0, (int)MathF.Floor(ScreenY(y1)));
        var bottom = Math.Min(_height - 1, (int)MathF.Ceiling(ScreenY(y0)));
        if (left > right || top > bottom)
        {
            // Off the picture: the view's own culling decides.
            return false;
        }

        var limit = nearest - Margin - (nearest * 0.001f);
        for (var ty = top / Tile; ty <= bottom / Tile; ty++)
        {
            for (var tx = left / Tile; tx <= right / Tile; tx++)
            {
                if (_tileFar[(ty * _tilesX) + tx] < limit)
                {
                    continue;
                }

                var yEnd = Math.Min(bottom, (ty * Tile) + Tile - 1);
                var xEnd = Math.Min(right, (tx * Tile) + Tile - 1);
                for (var y = Math.Max(top, ty * Tile); y <= yEnd; y++)
                {
                    var row = y * Width;
                    for (var x = Math.Max(left, tx * Tile); x <= xEnd; x++)
                    {
                        if (!(_depth[row + x] < limit))
                        {
                            return false;
                        }
                    }
                }
            }
        }

        return true;
    }

    /// <summary>Keeps each tile's farthest depth in step with its cells; call after the boxes are drawn.</summary>
    public void Finish()
    {
        for (var ty = 0; ty < _tilesY; ty++)
        {
            for (var tx = 0; tx < _tilesX; tx++)
            {
                var far = 0f;
                var yEnd = Math.Min(_height, (ty + 1) * Tile);
                var xEnd = Math.Min(Width, (tx + 1) * Tile);
                for (var y = ty * Tile; y < yEnd && far < float.PositiveInfinity; y++)
                {
                    for (var x = tx * Tile; x < xEnd; x++)
                    {
                        far = MathF.Max(far, _depth[(y * Width) + x]);
                    }
                }

                _tileFar[(ty * _tilesX) + tx] = far;
            }
        }
    }

    private float ScreenX(float ndcOverZ) => ((ndcOverZ / _tanX) + 1f) * 0.5f * Width;

    private float ScreenY(float ndcOverZ) => (1f - (ndcOverZ / _tanY)) * 0.5f * _height;

    /// <summary>
    /// Marks every cell the face covers whole, at the farthest depth the face has in front of the
    /// near plane. A face reaching behind the camera (the facade beside the bus) is cut at the near
    /// plane first: what is left is what the screen shows of it.
    /// </summary>
    private bool DrawFace(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var near = _near + 0.01f;
        _face[0] = a;
        _face[1] = b;
        _face[2] = c;
        _face[3] = d;
        var n = 0;
        var depth = 0f;
        for (var i = 0; i < 4; i++)
        {
            var p = _face[i];
            var q = _face[(i + 1) & 3];
            if (p.Z >= near)
            {
                _screen[n++] = Project(p);
                depth = MathF.Max(depth, p.Z);
            }

            if ((p.Z >= near) != (q.Z >= near))
            {
                var cut = Vector3.Lerp(p, q, (near - p.Z) / (q.Z - p.Z));
                cut.Z = near;
                _screen[n++] = Project(cut);
                depth = MathF.Max(depth, near);
            }
        }

        if (n < 3)
        {
            return false;
        }

        // Wind the outline one way, so "inside" is the same side of every edge.
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var p = _screen[i];
            var q = _screen[(i + 1) % n];
            area += (p.X * q.Y) - (q.X * p.Y);
        }

        if (MathF.Abs(area) < 1f)
        {
            return false;
        }

        var sign = area > 0f ? 1f : -1f;
        var minX = float.PositiveInfinity;
        var minY = float.PositiveInfinity;
        var maxX = float.NegativeInfinity;
        var maxY = float.NegativeInfinity;
        for (var i = 0; i < n; i++)
        {
            var s = _screen[i];
            minX = MathF.Min(minX, s.X);
            minY = MathF.Min(minY, s.Y);
            maxX = MathF.Max(maxX, s.X);
            maxY = MathF.Max(maxY, s.Y);
        }

        var x0 = (int)Math.Clamp(MathF.Ceiling(minX), 0f, Width);
        var y0 = (int)Math.Clamp(MathF.Ceiling(minY), 0f, _height);
        var x1 = (int)Math.Clamp(MathF.Floor(maxX), 0f, Width);
        var y1 = (int)Math.Clamp(MathF.Floor(maxY), 0f, _height);

        // Each edge as e(x, y) = ex·x + ey·y + e0, at least 0 inside; a cell [x, x+1]×[y, y+1]
        // is inside an edge when its corner lowest on that edge is.
        Span<float> ex = stackalloc float[MaxOutline];
        Span<float> ey = stackalloc float[MaxOutline];
        Span<float> e0 = stackalloc float[MaxOutline];
        for (var i = 0; i < n; i++)
        {
            var p = _screen[i];
            var q = _screen[(i + 1) % n];
            ex[i] = -(q.Y - p.Y) * sign;
            ey[i] = (q.X - p.X) * sign;
            e0[i] = -((ex[i] * p.X) + (ey[i] * p.Y)) + MathF.Min(ex[i], 0f) + MathF.Min(ey[i], 0f);
        }

        for (var y = y0; y < y1; y++)
        {
            var row = y * Width;
            for (var x = x0; x < x1; x++)
            {
                if (depth >= _depth[row + x])
                {
                    continue;
                }

                var inside = true;
                for (var i = 0; i < n && inside; i++)
                {
                    inside = (ex[i] * x) + (ey[i] * y) + e0[i] >= 0f;
                }

                if (inside)
                {
                    _depth[row + x] = depth;
                }
            }
        }

        return true;
    }

    private Vector2 Project(Vector3 p) => new(ScreenX(p.X / p.Z), ScreenY(p.Y / p.Z));
}
