using System.Numerics;
using Busway.Game.Puzzle.Controllers;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;
using Busway.Platform.UI;

namespace Busway.Game.Puzzle.Look;

/// <summary>
/// Shows the countdown as minutes and seconds, and blinks it red with the timer's warning beat.
/// </summary>
public sealed class CountdownDisplay : Behaviour
{
    public static readonly Color Normal = new(1f, 1f, 1f);
    public static readonly Color Warning = new(1f, 0.28f, 0.24f);

    private int _shownSeconds = -1;
    private bool _shownPhase;
    private bool _styled;

    public ManagerTimer? Timer { get; set; }

    public Text? Label { get; set; }

    public Image? Pill { get; set; }

    public Color PillColor { get; set; } = new(0.07f, 0.08f, 0.12f, 0.72f);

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

        var phase = Timer.IsWarningPhaseOn;
        if (phase != _shownPhase || !_styled)
        {
            _styled = true;
            _shownPhase = phase;
            Label.Color = phase ? Warning : Normal;
            if (Pill is not null)
            {
                Pill.Color = phase ? new Color(0.45f, 0.05f, 0.05f, 0.85f) : PillColor;
                Pill.Transform.LocalScale = phase ? new Vector3(1.08f, 1.08f, 1f) : Vector3.One;
            }
        }
    }

    public static string Format(int seconds) => $"{seconds / 60}:{seconds % 60:00}";
}
