/*
 * Creates the full set of materials for one bus in its constructor, prefixing each material's name
 * with the bus's. Only the body and stripe colours come from the BusDesign; the rest are fixed
 * here and shared in look by all buses. Each instance makes its own Material objects, so changing
 * a light on one bus leaves the others alone.
 */
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Vehicles;

/// <summary>
/// The materials one bus is built with, made together in this order; the lights among them are
/// the ones the bus's controller switches later.
/// </summary>
internal sealed class BusPaint
{
    private static readonly Color GlassColor = new(0.16f, 0.24f, 0.33f);
    private static readonly Color RubberColor = new(0.1f, 0.1f, 0.11f);
    private static readonly Color TrimColor = new(0.22f, 0.22f, 0.24f);

    public BusPaint(string name, BusDesign design)
    {
        Body = new Material(name + " Body", design.Body) { OutlineWidth = 0.04f };
        Roof = new Material(name + " Roof", new Color(0.94f, 0.94f, 0.92f)) { OutlineWidth = 0.03f };
        Stripe = new Material(name + " Stripe", design.Stripe);
        Glass = new Material(name + " Glass", GlassColor) { Emission = 0.05f };
        Trim = new Material(name + " Trim", TrimColor);
        Rubber = new Material(name + " Tyre", RubberColor);
        Hub = new Material(name + " Hub", new Color(0.78f, 0.78f, 0.8f));
        Headlight = new Material(name + " Headlight", new Color(1f, 0.96f, 0.78f)) { Emission = 0.9f };
        // Starts with a faint glow, whereas the reverse light below starts with none.
        Brake = new Material(name + " Brake Light", new Color(0.55f, 0.08f, 0.07f)) { Emission = 0.2f };
        Reverse = new Material(name + " Reverse Light", new Color(0.7f, 0.7f, 0.68f)) { Emission = 0f };
        // Left and right have the same colour but are separate materials, so that one side can be
        // lit without the other.
        IndicatorLeft = new Material(name + " Indicator L", new Color(0.6f, 0.35f, 0.05f));
        IndicatorRight = new Material(name + " Indicator R", new Color(0.6f, 0.35f, 0.05f));
        Sign = new Material(name + " Sign", new Color(1f, 0.62f, 0.12f)) { Emission = 0.85f };
        Interior = new Material(name + " Interior", new Color(0.12f, 0.12f, 0.14f));
        Seat = new Material(name + " Seat", new Color(0.2f, 0.3f, 0.55f));
    }

    /// <summary>
    /// The properties have no setters, so the set is fixed after construction, though a material's
    /// own values can still change.
    /// </summary>
    public Material Body { get; }

    public Material Roof { get; }

    public Material Stripe { get; }

    public Material Glass { get; }

    public Material Trim { get; }

    public Material Rubber { get; }

    public Material Hub { get; }

    public Material Headlight { get; }

    public Material Brake { get; }

    public Material Reverse { get; }

    public Material IndicatorLeft { get; }

    public Material IndicatorRight { get; }

    public Material Sign { get; }

    public Material Interior { get; }

    public Material Seat { get; }
}
