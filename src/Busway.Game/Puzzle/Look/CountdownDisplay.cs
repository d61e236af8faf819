using Busway.Game.Puzzle.Controllers;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;
using Busway.Platform.UI;

namespace Busway.Game.Puzzle.Look;

/// <summary>
/// Shows the countdown as minutes and seconds. In the last seconds the digits stay white on a
/// red pill that pulses with the timer's warning beat (white on either red is above 4.5:1), and
/// the edges of the screen pulse red with it.
/// </summary>
public sealed class CountdownDisplay : Behaviour
{
    public static readonly Color Normal = new(1f, 1f, 1f);

    /// <summary>The digits in the warning: white, as always; the pill behind them carries the alarm.</summary>
    public static readonly Color Warning = Normal;

    /// <summary>The pill on the beat and between beats: white on these is 5.9:1 and 8.3:1.</summary>
    public static readonly Color WarningPillOn = new(0.78f, 0.1f, 0.1f);

    public static readonly Color WarningPillOff = new(0.6f, 0.05f, 0.06f);

    private static readonly Color EdgeColor = new(0.9f, 0.08f, 0.08f);

    private readonly List<Image> _edges = [];

    private int _shownSeconds = -1;
    private bool _shownPhase;
    private bool _shownWarning;
    private bool _styled;

    public ManagerTimer? Timer { get; set; }

    public Text? Label { get; set; }

    public Image? Pill { get; set; }

    public Color PillColor { get; set; } = new(0.07f, 0.08f, 0.12f, 0.72f);

    /// <summary>The red bands along the screen's edges, shown only in the warning.</summary>
    public void AddEdge(Image edge)
    {
        _edges.Add(edge);
        edge.SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (Timer is null || Label is null)
        {
            return;
        }

        var seconds = (int)MathF.Ceiling(MathF.Max(0f, Timer.timeRemaining));
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            Label.Value = Format(seconds);
        }

        var warning = Timer.IsWarning;
        var phase = Timer.IsWarningPhaseOn;
        if (phase != _shownPhase || warning != _shownWarning || !_styled)
        {
            _styled = true;
            _shownPhase = phase;
            _shownWarning = warning;
            Label.Color = Normal;
            if (Pill is not null)
            {
                Pill.Color = warning ? (phase ? WarningPillOn : WarningPillOff) : PillColor;
            }
        }

        // The edges swell and fade with the beat (half a second on, half off).
        var strength = warning ? 0.2f + (0.35f * MathF.Abs(MathF.Sin((float)(Engine.Clock.TimeAsDouble * Math.PI)))) : 0f;
        foreach (var edge in _edges)
        {
            if (edge.SceneObject.ActiveSelf != warning)
            {
                edge.SceneObject.SetActive(warning);
            }

            if (warning)
            {
                edge.Color = EdgeColor with { A = strength };
            }
        }
    }


    public static string Format(int seconds) => $"{seconds / 60}:{seconds % 60:00}";
}
