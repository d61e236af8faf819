/*
 * Builds one snapshot of a running engine as a JSON tree, fresh on each call and with no state
 * kept between calls. Build fills the fixed keys through one helper per area, then adds the
 * sections registered on the engine, and last walks the finished tree to replace numbers JSON
 * cannot hold. That walk has to come last, because sections may bring in such values at any depth.
 * Format stands apart from this path and turns a single value into text.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Busway.Platform.Core;
using Busway.Platform.Diagnostics;
using Busway.Platform.Hosting;

namespace Busway.Platform.Scripting;

/// <summary>The game's state as one JSON object: what scripts and window tests read back.</summary>
public static class StateDump
{
    public const int LogLinesKept = 50;

    public static JsonObject Build(Engine engine)
    {
        var clock = engine.Clock;
        var dump = new JsonObject
        {
            ["frame"] = clock.FrameCount,
            ["time"] = Math.Round(clock.TimeAsDouble, 4),
            ["realTime"] = Math.Round(clock.RealTimeAsDouble, 4),
            ["timeScale"] = clock.TimeScale,
            ["activeScene"] = engine.Scenes.ActiveScene.Name,
            ["scenes"] = Scenes(engine),
            ["texts"] = Texts(engine),
            ["buttons"] = Buttons(engine),
            ["store"] = Store(engine),
            ["log"] = LastLogLines(engine),
        };

        // Sections are set by key after the built-in entries, so one named "log" or "store"
        // replaces that entry.
        foreach (var (name, build) in engine.DumpSections)
        {
            // A section that throws costs only its own entry: the key then holds the error text,
            // and the remaining sections still run.
            try
            {
                dump[name] = build();
            }
            catch (Exception e)
            {
                dump[name] = $"error: {e.Message}";
            }
        }

        // A section may hold a float that is not a number (a stored volume, a speed); JSON
        // numbers cannot, and the writer would throw at the dump. Such values are written as the
        // settings file writes them.
        NamedNonFinite(dump);
        return dump;
    }

    private static JsonArray Scenes(Engine engine)
    {
        var scenes = new JsonArray();
        foreach (var s in engine.Scenes.LoadedScenes)
        {
            scenes.Add((JsonNode?)s.Name);
        }

        return scenes;
    }

    private static JsonArray Texts(Engine engine)
    {
        var texts = new JsonArray();
        foreach (var t in engine.Ui.VisibleTexts())
        {
            // The cast picks the overload taking a node, with the string converted implicitly,
            // instead of the generic Add.
            texts.Add((JsonNode?)t.Value);
        }

        return texts;
    }

    private static JsonArray Buttons(Engine engine)
    {
        var buttons = new JsonArray();
        foreach (var b in engine.Ui.VisibleButtons())
        {
            var r = b.RectTransform.ScreenRect;
            buttons.Add((JsonNode)new JsonObject
            {
                ["label"] = b.Label,
                ["interactable"] = b.Interactable,

                // Whether a click (a press at its centre) would reach and press it now: the
                // button's own flag above says nothing about an ad or a panel laid over it.
                ["pressable"] = engine.Ui.IsPressable(b),
                ["rect"] = new JsonArray(Round(r.X), Round(r.Y), Round(r.Width), Round(r.Height)),
            });
        }

        return buttons;
    }

    private static JsonObject Store(Engine engine)
    {
        var store = new JsonObject();
        foreach (var (key, value) in engine.Store.Snapshot())
        {
            // Arm order matters: the guarded float arm must precede the plain one. Types other
            // than int and float become invariant text, so a bool true is stored as the string
            // "True".
            store[key] = value switch
            {
                int i => JsonValue.Create(i),
                // JSON numbers cannot hold NaN or the infinities; the dump writes them as the settings file does.
                float f when !float.IsFinite(f) => JsonValue.Create(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity"),
                float f => JsonValue.Create(f),
                _ => JsonValue.Create(Convert.ToString(value, CultureInfo.InvariantCulture)),
            };
        }

        return store;
    }

    private static JsonArray LastLogLines(Engine engine)
    {
        var log = new JsonArray();
        var lines = engine.Log.Lines;
        // Starts at the oldest line still kept: with 120 lines i runs from 70 to 119, and with 30
        // the Max holds the start at 0.
        for (var i = Math.Max(0, lines.Count - LogLinesKept); i < lines.Count; i++)
        {
            log.Add((JsonNode)$"{(lines[i].Level == LogLevel.Error ? "error" : "info")}: {lines[i].Text}");
        }

        return log;
    }

    /// <summary>
    /// Changes the tree in place, going down through objects and arrays. Null and ordinary values
    /// match no case, which ends the recursion.
    /// </summary>
    private static void NamedNonFinite(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                // The keys are copied to a list first, since assigning to the object while
                // enumerating it would break the enumeration.
                foreach (var key in o.Select(p => p.Key).ToList())
                {
                    if (o[key] is JsonValue v && NonFiniteName(v) is { } name)
                    {
                        o[key] = name;
                    }
                    else
                    {
                        NamedNonFinite(o[key]);
                    }
                }

                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    if (a[i] is JsonValue v && NonFiniteName(v) is { } name)
                    {
                        a[i] = name;
                    }
                    else
                    {
                        NamedNonFinite(a[i]);
                    }
                }

                break;
        }
    }

    /// <summary>
    /// Gives the replacement name, or null when the value is finite or not a number and must stay
    /// as it is.
    /// </summary>
    private static string? NonFiniteName(JsonValue value)
    {
        double d;
        // A node created from a float does not answer to a request for double, so float is tried
        // first and double second.
        if (value.TryGetValue<float>(out var f))
        {
            d = f;
        }
        else if (!value.TryGetValue(out d))
        {
            return null;
        }

        return double.IsNaN(d) ? "NaN" : double.IsPositiveInfinity(d) ? "Infinity" : double.IsNegativeInfinity(d) ? "-Infinity" : null;
    }

    /// <summary>
    /// Strings are quoted, so the text "5" reads differently from the number 5; floats use the
    /// round-trip format, so parsing gives back the same value.
    /// </summary>
    internal static string Format(object value) => value switch
    {
        string s => $"\"{s}\"",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty,
    };

    /// <summary>
    /// One decimal, with exact midpoints going to the even digit: 12.34 gives 12.3 and 0.25 gives
    /// 0.2. NaN and the infinities pass through and are named later by NamedNonFinite.
    /// </summary>
    private static double Round(float v) => Math.Round(v, 1);
}
