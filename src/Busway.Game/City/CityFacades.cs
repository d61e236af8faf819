using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;

namespace Busway.Game.City;

/// <summary>
/// Builds a building from a small kit of boxes and one roof prism, in its style: the block, then
/// shop fronts, doors, windows, cornices and roofs. Windows cost little however many floors a
/// building has: each column of windows is one glass strip on each of the two faces it runs
/// between, and one band of wall per floor, proud of the glass, cuts the strips into panes on
/// all four faces at once. Every piece set on the block is a detail of it
/// (<see cref="MeshRenderer.DetailSize"/>, the size of what it shows): far off, the block alone
/// stands for the building.
/// </summary>
internal static class CityFacades
{
    /// <summary>
    /// Which of each building's pairs of faces are both party walls, pressed against a neighbour
    /// in its row: those get no windows, as a terrace's side walls have none, and the strips that
    /// nobody would see are never drawn.
    /// </summary>
    public static PartyWalls[] PartyWalls(IReadOnlyList<CityBuilding> buildings)
    {
        var walls = new PartyWalls[buildings.Count];
        for (var i = 0; i < buildings.Count; i++)
        {
            var b = buildings[i];
            bool east = false, west = false, north = false, south = false;
            for (var j = 0; j < buildings.Count; j++)
            {
                if (j == i)
                {
                    continue;
                }

                var o = buildings[j];
                east |= Against(b.At.X + (b.Size.X / 2f), o.At.X - (o.Size.X / 2f), b.At.Y, b.Size.Y, o.At.Y, o.Size.Y);
                west |= Against(o.At.X + (o.Size.X / 2f), b.At.X - (b.Size.X / 2f), b.At.Y, b.Size.Y, o.At.Y, o.Size.Y);
                north |= Against(b.At.Y + (b.Size.Y / 2f), o.At.Y - (o.Size.Y / 2f), b.At.X, b.Size.X, o.At.X, o.Size.X);
                south |= Against(o.At.Y + (o.Size.Y / 2f), b.At.Y - (b.Size.Y / 2f), b.At.X, b.Size.X, o.At.X, o.Size.X);
            }

            walls[i] = new PartyWalls(east && west, north && south);
        }

        return walls;

        // A face at `face` meets another's at `other` within a step, over most of its width.
        static bool Against(float face, float other, float centre, float span, float otherCentre, float otherSpan)
        {
            var gap = other - face;
            var overlap = MathF.Min(centre + (span / 2f), otherCentre + (otherSpan / 2f)) - MathF.Max(centre - (span / 2f), otherCentre - (otherSpan / 2f));
            return gap > -0.1f && gap < 1.2f && overlap > 0.8f * span;
        }
    }

    /// <summary>
    /// The building on <paramref name="o"/>, standing at its floor; <paramref name="drop"/> is how far
    /// the ground falls away under it on a slope, which its block reaches down to.
    /// </summary>
    public static void Build(Engine engine, SceneObject o, CityBuilding b, CityKit k, int index, PartyWalls walls, float drop = 0f)
    {
        var w = b.Size.X;
        var d = b.Size.Y;
        var h = b.Height;
        var block = new Vector3(0, (h - drop) / 2f, 0);
        CityBuilder.Prim(engine, o, "Block", PrimitiveMesh.Box, k.Wall(b.Color), block, new Vector3(w, h + drop, d));
        o.AddComponent(new BoxCollider { Center = block, Size = new Vector3(w, h + drop, d) });
        var glass = (index % 7) == 0 ? k.LitGlass : k.Glass;
        var band = k.WallDetail(b.Color);
        var roof = k.Roofs[index % k.Roofs.Count];
        var f = new Facade(engine, o, w, d, h, walls);
        switch (b.Style)
        {
            case CityStyles.House:
                f.Door(k.Door, (index % 2 == 0 ? -0.25f : 0.25f) * w, 1.1f, 2.1f);
                f.Windows(glass, band, first: 0f, floor: 3f, sill: 0.9f, tall: 1.4f, pitch: 3.4f, wide: 1.3f);
                f.Roof(roof, 0.45f, 0.4f);
                break;
            case CityStyles.Townhouse:
                f.ShopFront(k.ShopGlass, k.Signs[index % k.Signs.Count], k.Door, index);
                f.Windows(glass, band, first: 4f, floor: 3.4f, sill: 0.8f, tall: 2f, pitch: 2.4f, wide: 1f);
                f.Cornice(k.Trim, h - 0.25f, 0.45f, 0.5f);
                f.Roof(roof, 0.6f, 0.3f);
                break;
            case CityStyles.Warehouse:
                var doors = w > 20f ? 2 : 1;
                for (var i = 0; i < doors; i++)
                {
                    f.Door(k.Trim, (i - ((doors - 1) / 2f)) * (w / 2f), 4.4f, 4.8f);
                }

                CityBuilder.Prim(engine, o, "High Windows", PrimitiveMesh.Box, glass, new Vector3(0, h - 1.7f, 0), new Vector3(w + 0.06f, 1f, d + 0.06f)).DetailSize = 1f;
                f.Cornice(k.Trim, h + 0.15f, 0.6f, 0.3f);
                break;
            case CityStyles.Barn:
                f.Door(k.Paints[4], 0f, 3.8f, 3.8f);
                f.Roof(roof, 0.55f, 0.4f);
                break;
            case CityStyles.Chalet:
                CityBuilder.Prim(engine, o, "Plinth", PrimitiveMesh.Box, k.Stone, new Vector3(0, 0.5f, 0), new Vector3(w + 0.08f, 1f, d + 0.08f));
                f.Door(k.Door, 0.2f * w, 1.2f, 2.2f);
                f.Windows(glass, band, first: 0f, floor: 2.9f, sill: 1.1f, tall: 1.3f, pitch: 3.2f, wide: 1.2f);
                CityBuilder.Solid(engine, o, "Balcony", PrimitiveMesh.Box, k.Wood, new Vector3(0, 3.4f, 0), new Vector3(w + 2f, 0.9f, d + 2f));
                f.Roof(roof, 0.35f, 1.5f);
                break;
            default:
                f.ShopFront(k.ShopGlass, k.Signs[index % k.Signs.Count], k.Door, index);
                f.Windows(glass, band, first: 4f, floor: 3.2f, sill: 0.8f, tall: 1.7f, pitch: 3.2f, wide: 1.4f);
                f.Cornice(k.Trim, h + 0.05f, 0.9f, 0.5f);
                break;
        }
    }

    private readonly struct Facade(Engine engine, SceneObject o, float w, float d, float h, PartyWalls walls)
    {
        /// <summary>How far a column of glass stands proud of its face.</summary>
        private const float Proud = 0.03f;

        /// <summary>
        /// Depth of a column of glass: proud of the face and set a little into the block. A strip
        /// right through the block showed on both faces as well, but its sides and ends inside
        /// the block, as big as the building is deep, were rasterised and often shaded before the
        /// wall covered them.
        /// </summary>
        private const float Pane = Proud + 0.12f;

        private static readonly float[] Sides = [-1f, 1f];

        /// <summary>A door on the front and the back (one box through the block) at <paramref name="x"/> across the front.</summary>
        public void Door(Material m, float x, float wide, float tall) =>
            CityBuilder.Prim(engine, o, "Door", PrimitiveMesh.Box, m, new Vector3(x, tall / 2f, 0), new Vector3(wide, tall, d + 0.1f)).DetailSize = wide;

        /// <summary>Glass round the ground floor, a sign board above it and a door.</summary>
        public void ShopFront(Material glass, Material sign, Material door, int index)
        {
            CityBuilder.Prim(engine, o, "Shop Front", PrimitiveMesh.Box, glass, new Vector3(0, 1.45f, 0), new Vector3(w + 0.06f, 2.3f, d + 0.06f));
            CityBuilder.Prim(engine, o, "Shop Sign", PrimitiveMesh.Box, sign, new Vector3(0, 3f, 0), new Vector3(w + 0.12f, 0.7f, d + 0.12f)).DetailSize = 0.7f;
            Door(door, ((index % 3) - 1) * 0.3f * w, 1.3f, 2.5f);
        }

        /// <summary>
        /// Rows of windows from <paramref name="first"/> up, one row a <paramref name="floor"/>, as
        /// many as fit under the top; columns about <paramref name="pitch"/> apart on every face.
        /// </summary>
        public void Windows(Material glass, Material band, float first, float floor, float sill, float tall, float pitch, float wide)
        {
            var floors = (int)MathF.Floor((h - first - sill - tall + floor - 0.5f) / floor);
            if (floors < 1)
            {
                return;
            }

            var bottom = first + sill;
            var top = first + ((floors - 1) * floor) + sill + tall;
            var across = walls.NorthAndSouth ? 0 : Math.Max(1, (int)((w - 1f) / pitch));
            for (var i = 0; i < across; i++)
            {
                var x = (i - ((across - 1) / 2f)) * (w / across);
                foreach (var side in Sides)
                {
                    var z = side * ((d / 2f) + Proud - (Pane / 2f));
                    CityBuilder.Prim(engine, o, "Windows", PrimitiveMesh.Box, glass, new Vector3(x, (bottom + top) / 2f, z), new Vector3(wide, top - bottom, Pane)).DetailSize = wide;
                }
            }

            var deep = walls.EastAndWest ? 0 : Math.Max(1, (int)((d - 1f) / pitch));
            for (var i = 0; i < deep; i++)
            {
                var z = (i - ((deep - 1) / 2f)) * (d / deep);
                foreach (var side in Sides)
                {
                    var x = side * ((w / 2f) + Proud - (Pane / 2f));
                    CityBuilder.Prim(engine, o, "Windows", PrimitiveMesh.Box, glass, new Vector3(x, (bottom + top) / 2f, z), new Vector3(Pane, top - bottom, wide)).DetailSize = wide;
                }
            }

            for (var f = 1; f < floors; f++)
            {
                var from = first + ((f - 1) * floor) + sill + tall;
                var to = first + (f * floor) + sill;
                CityBuilder.Prim(engine, o, "Wall Band", PrimitiveMesh.Box, band, new Vector3(0, (from + to) / 2f, 0), new Vector3(w + 0.1f, to - from, d + 0.1f)).DetailSize = to - from;
            }
        }

        /// <summary>A moulding round the top (on a flat roof, the parapet as well).</summary>
        public void Cornice(Material m, float y, float tall, float proud) =>
            CityBuilder.Prim(engine, o, "Cornice", PrimitiveMesh.Box, m, new Vector3(0, y, 0), new Vector3(w + proud, tall, d + proud)).DetailSize = tall;

        /// <summary>A pitched roof, its ridge along the longer side, rising <paramref name="pitch"/> of the span, its eaves <paramref name="overhang"/> out.</summary>
        public void Roof(Material m, float pitch, float overhang)
        {
            var span = MathF.Min(w, d);
            var length = MathF.Max(w, d);
            var rise = span * pitch;
            var r = CityBuilder.Prim(engine, o, "Roof", PrimitiveMesh.Prism, m, new Vector3(0, h + (rise / 2f), 0), new Vector3(span + (2f * overhang), rise, length + overhang));
            if (w > d)
            {
                r.Transform.LocalRotation = CityBuilder.Yaw(90f);
            }
        }
    }
}

/// <summary>Whether a building's east and west faces (or its north and south ones) both stand against neighbours.</summary>
internal readonly record struct PartyWalls(bool EastAndWest, bool NorthAndSouth);
