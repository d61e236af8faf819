/*
 * Turns the JSON of a scene set into a SceneSet that SceneSetBuilder can build from without
 * checking names and indexes again. Load and Parse both end in Read, which settles the crowd
 * first, then the materials, then the objects, because each step is checked against the ones
 * before it. Context carries those results through the objects and their children. A fault is
 * thrown as the exception made by the reader's At, so no half-read set is returned.
 */
using System.Text.Json;
using Busway.Platform.Rendering;

namespace Busway.Game.Common;

/// <summary>
/// Reads a scene set (Content/&lt;Feature&gt;/*.json) and checks it: every material an object or a
/// person names exists (in the file, or among those the scene brings), meshes and animations are
/// known, a person's colours are in its crowd of the person palette, and whatever the scene makes
/// itself is something it can make. The first fault stops the read, naming the file, the object
/// (<c>objects[12].children[3]</c>) and the field.
/// </summary>
public static class SceneSetReader
{
    /// <summary>The crowds of the person palette a set can name.</summary>
    private static readonly (string Name, PersonColours Colours)[] Crowds =
    [
        ("Street", PersonPalette.Street),
        ("Walkers", PersonPalette.Walkers),
        ("Passengers", PersonPalette.Passengers),
        ("StopPassengers", PersonPalette.StopPassengers),
    ];

    /// <param name="provided">Materials the scene brings (objects may name them).</param>
    /// <param name="needs">
    /// What the scene makes itself (the values of "make") and the tags it reads, each with what an
    /// entry of that kind must give: a value's name, with its range as in "colour:0..5", or
    /// "color" for the entry's colour.
    /// </param>
    public static SceneSet Load(string path, IReadOnlyCollection<string> provided, IReadOnlyDictionary<string, string[]> needs) =>
        ContentReader.Load(path, (r, root) => Read(r, root, provided, needs));

    /// <summary>
    /// Runs the same Read as Load on text already in hand, so both ways in keep the same rules.
    /// </summary>
    public static SceneSet Parse(string json, string file, IReadOnlyCollection<string> provided, IReadOnlyDictionary<string, string[]> needs) =>
        ContentReader.Parse(json, file, (r, root) => Read(r, root, provided, needs));

    private static SceneSet Read(ContentReader r, JsonElement root, IReadOnlyCollection<string> provided, IReadOnlyDictionary<string, string[]> needs)
    {
        r.Fields(root, string.Empty, "people", "materials", "objects");
        var crowd = r.Text(root, string.Empty, "people");
        // Crowds holds value tuples, so a failed Find gives a default tuple whose Colours is null,
        // and that is what sets off the throw. The name must match in case too.
        var people = Array.Find(Crowds, c => c.Name == crowd).Colours
            ?? throw r.At(string.Empty, "people", $"must name a crowd of the person palette ({string.Join(", ", Crowds.Select(c => c.Name))}), not \"{crowd}\"");

        var materials = new Dictionary<string, SetMaterial>(StringComparer.Ordinal);
        if (r.Has(root, "materials"))
        {
            var table = root.GetProperty("materials");
            // Material keys are free names, so the table's own names are passed as the permitted
            // ones. The kind is tested first because EnumerateObject throws on anything but an
            // object.
            r.Fields(table, "materials", [.. table.ValueKind == JsonValueKind.Object ? table.EnumerateObject().Select(p => p.Name) : []]);
            foreach (var m in table.EnumerateObject())
            {
                materials[m.Name] = Material(r, m.Value, $"materials.{m.Name}", m.Name, people);
            }
        }

        // The materials must be complete by now: MaterialKey looks up names in this same
        // dictionary while the objects are read.
        var context = new Context(r, people, materials, provided, needs);
        var objects = r.List(root, string.Empty, "objects", context.Object);
        return new SceneSet(people, materials, objects);
    }

    /// <summary>
    /// Reads one material, whose colour comes either from "color" or, by index, from the crowd's
    /// shirts. Without a name it takes its key in the table, and a missing outline or emission is
    /// 0. A missing outlineColor stays null, which makes the builder leave the material's own
    /// outline colour alone.
    /// </summary>
    private static SetMaterial Material(ContentReader r, JsonElement e, string at, string key, PersonColours people)
    {
        r.Fields(e, at, "name", "color", "shirt", "outline", "emission", "outlineColor");
        var color = r.Has(e, "shirt")
            ? Shirt(r, e, at, people)
            : r.Colour(r.Required(e, at, "color"), at, "color");
        return new SetMaterial(
            r.Text(e, at, "name", key),
            color,
            r.Number(e, at, "outline", 0f, 0f),
            r.Number(e, at, "emission", 0f, 0f),
            r.Has(e, "outlineColor") ? r.Colour(e.GetProperty("outlineColor"), at, "outlineColor") : null);
    }

    /// <summary>
    /// Turns a shirt index into the crowd's colour. Street has eight shirts, so 7 is the last one
    /// accepted and 8 throws; Passengers has none, so no index is accepted for it.
    /// </summary>
    private static Platform.Mathematics.Color Shirt(ContentReader r, JsonElement e, string at, PersonColours people)
    {
        // Material takes the shirt whenever there is one, so a colour beside it would be dropped
        // without a word; it is refused instead.
        if (r.Has(e, "color"))
        {
            throw r.At(at, "color", "cannot be given with \"shirt\" (the shirt's colour is the palette's)");
        }

        var i = r.Whole(e, at, "shirt", min: 0);
        return i < people.Shirts.Length ? people.Shirts[i] : throw r.At(at, "shirt", $"must be one of the crowd's {people.Shirts.Length} shirts (0 to {people.Shirts.Length - 1}), not {i}");
    }

    /// <summary>
    /// Holds what the objects of one read are checked against. The keys of needs come in two kinds:
    /// a plain key is a value of "make", and a key starting with "#" is a tag.
    /// </summary>
    private sealed class Context(ContentReader r, PersonColours people, Dictionary<string, SetMaterial> materials, IReadOnlyCollection<string> provided, IReadOnlyDictionary<string, string[]> needs)
    {
        /// <summary>
        /// Reads one entry and, by passing itself to the list reader, its children, so a child
        /// obeys the same rules as a top-level object.
        /// </summary>
        public SetObject Object(JsonElement e, string at)
        {
            r.Fields(e, at, "name", "at", "rotation", "scale", "mesh", "material", "shadow", "person", "make", "color", "values", "tag", "repeat", "step", "children");
            PrimitiveMesh? mesh = null;
            if (r.Has(e, "mesh"))
            {
                var text = r.Text(e, at, "mesh");
                // TryParse also reads numbers, so "0" could pass as a mesh; the test of the first
                // character refuses it. Empty text already fails TryParse, so text[0] is not
                // reached.
                mesh = Enum.TryParse<PrimitiveMesh>(text, out var m) && Enum.IsDefined(m) && !char.IsAsciiDigit(text[0])
                    ? m
                    : throw r.At(at, "mesh", $"must be one of {string.Join(", ", Enum.GetNames<PrimitiveMesh>())}, not \"{text}\"");
            }

            var material = r.Has(e, "material") ? MaterialKey(r.Text(e, at, "material"), at, "material") : null;
            // True when exactly one of the two is given. The builder looks up the material of any
            // entry with a mesh, so a mesh alone would fail there; an entry with neither is
            // allowed, for instance as a group.
            if ((mesh is null) != (material is null))
            {
                throw r.At(at, mesh is null ? "mesh" : "material", "is missing (a primitive needs both a mesh and a material)");
            }

            var make = r.Has(e, "make") ? r.Text(e, at, "make") : null;
            // Tag keys are left out here, so a tag cannot be used as a "make" value or be listed
            // in the message.
            var makes = needs.Keys.Where(k => !k.StartsWith('#')).ToList();
            if (make is not null && !makes.Contains(make))
            {
                throw r.At(at, "make", makes.Count == 0 ? "is not made by this scene" : $"must be one of {string.Join(", ", makes)}, not \"{make}\"");
            }

            var repeat = r.Whole(e, at, "repeat", 1, min: 1);
            // The builder moves on by the step after each copy: x 2 with step 3 and repeat 3 gives
            // 2, 5 and 8. A missing step reads as zero, which would put the copies on one spot.
            if (repeat > 1 && !r.Has(e, "step"))
            {
                throw r.At(at, "step", "is missing (a repeated object needs the step between its copies)");
            }

            var tag = r.Has(e, "tag") ? r.Text(e, at, "tag") : null;
            var values = Values(e, at);
            // An entry with both a make and a tag must meet the needs of both. An unknown make was
            // refused above, but a tag that needs does not list passes unchecked.
            Check(e, at, make, values);
            Check(e, at, tag is null ? null : "#" + tag, values);
            return new SetObject
            {
                Name = r.Text(e, at, "name"),
                At = r.Vector(e, at, "at", default),
                Rotation = r.Has(e, "rotation") ? r.Vector(e.GetProperty("rotation"), at, "rotation") : null,
                Scale = Scale(e, at),
                Mesh = mesh,
                Material = material,
                Shadow = r.Flag(e, at, "shadow"),
                Person = r.Has(e, "person") ? Person(e.GetProperty("person"), at + ".person") : null,
                Make = make,
                Color = r.Has(e, "color") ? r.Colour(e.GetProperty("color"), at, "color") : null,
                Values = values,
                Tag = tag,
                Repeat = repeat,
                Step = r.Vector(e, at, "step", default),
                Children = r.List(e, at, "children", Object, required: false),
            };
        }

        /// <summary>What an entry the scene makes (or reads by its tag) must give.</summary>
        private void Check(JsonElement e, string at, string? kind, Dictionary<string, float> values)
        {
            if (kind is null || !needs.TryGetValue(kind, out var wanted))
            {
                return;
            }

            foreach (var need in wanted)
            {
                if (need == "color")
                {
                    // Read only for its checks, so the result is dropped; the colour is read again
                    // when the SetObject is made.
                    _ = r.Colour(r.Required(e, at, "color"), at, "color");
                    continue;
                }

                // A need such as "colour:0..5" splits into the name "colour" and the range "0..5".
                // A need without a colon asks only that the value is there.
                var parts = need.Split(':');
                var name = parts[0];
                if (!values.TryGetValue(name, out var v))
                {
                    throw r.At(at, $"values.{name}", "is missing");
                }

                if (parts.Length > 1)
                {
                    var range = parts[1].Split("..");
                    var (min, max) = (float.Parse(range[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(range[1], System.Globalization.CultureInfo.InvariantCulture));
                    // Both ends are allowed and fractions are not: for 0..5, 5 passes while 6 and
                    // 2.5 are refused.
                    if (v < min || v > max || v != MathF.Round(v))
                    {
                        throw r.At(at, $"values.{name}", $"must be a whole number from {range[0]} to {range[1]}, not {v.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
                    }
                }
            }
        }

        /// <summary>
        /// Returns the key unchanged once it is known in the file or among the scene's own
        /// materials. When both have it, the builder keeps the file's.
        /// </summary>
        private string MaterialKey(string key, string at, string field) =>
            materials.ContainsKey(key) || provided.Contains(key) ? key : throw r.At(at, field, $"names no material of the set: \"{key}\"");

        private System.Numerics.Vector3 Scale(JsonElement e, string at)
        {
            if (!r.Has(e, "scale"))
            {
                return System.Numerics.Vector3.One;
            }

            var v = e.GetProperty("scale");
            // A single number scales the three axes alike, so 2 means (2, 2, 2); anything else is
            // read as a vector.
            return v.ValueKind == JsonValueKind.Number ? new System.Numerics.Vector3(r.NumberOf(v, at, "scale")) : r.Vector(v, at, "scale");
        }

        /// <summary>
        /// Gives an empty dictionary, not null, when the entry has no values, so Check can look
        /// names up directly.
        /// </summary>
        private Dictionary<string, float> Values(JsonElement e, string at)
        {
            var values = new Dictionary<string, float>(StringComparer.Ordinal);
            if (r.Has(e, "values"))
            {
                var v = e.GetProperty("values");
                r.Fields(v, at + ".values", [.. v.ValueKind == JsonValueKind.Object ? v.EnumerateObject().Select(p => p.Name) : []]);
                foreach (var p in v.EnumerateObject())
                {
                    values[p.Name] = r.NumberOf(p.Value, at + ".values", p.Name);
                }
            }

            return values;
        }

        /// <summary>
        /// Skin, hair and trousers are indexes into the crowd's colours, but the shirt is the name
        /// of a material, checked as an object's material is.
        /// </summary>
        private SetPerson Person(JsonElement e, string at)
        {
            r.Fields(e, at, "skin", "hair", "trousers", "shirt", "state", "cycle", "sit");
            // Null means the file makes no choice, and the builder then leaves that colour of the
            // character as it is. The count is the crowd's own: Passengers has six hair colours,
            // so 0 to 5 pass, while StopPassengers has none and refuses any.
            int? Pick(string field, int count, string what)
            {
                if (!r.Has(e, field))
                {
                    return null;
                }

                var i = r.Whole(e, at, field, min: 0);
                return i < count ? i : throw r.At(at, field, $"must be one of the crowd's {count} {what} (0 to {count - 1}), not {i}");
            }

            var state = r.Text(e, at, "state", AnimatorStates.Idle);
            // The builder hands this name straight to the animator, so an unknown one is stopped
            // here, where the message can still point to the entry.
            if (!AnimatorStates.IsKnown(state))
            {
                throw r.At(at, "state", $"must be an animation of the rig ({string.Join(", ", AnimatorStates.ByPriority)}), not \"{state}\"");
            }

            return new SetPerson(
                Pick("skin", people.Skins.Length, "skin tones"),
                Pick("hair", people.Hairs.Length, "hair colours"),
                Pick("trousers", people.Trousers.Length, "trouser colours"),
                r.Has(e, "shirt") ? MaterialKey(r.Text(e, at, "shirt"), at, "shirt") : null,
                state,
                r.Number(e, at, "cycle", 0f),
                r.Flag(e, at, "sit"));
        }
    }
}
