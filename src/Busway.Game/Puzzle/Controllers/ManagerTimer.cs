using System.Numerics;
using Busway.Game.Puzzle.Levels;
using Busway.Game.Services.Analytics;
using Busway.Platform.Core;
using Busway.Platform.Timing;
using Busway.Platform.Tweening;
using Busway.Platform.UI;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>
/// The level's countdown: a warning beat in the last ten seconds, the time-out panel at zero,
/// and the introduction panel the first time a player ever meets the timer.
/// </summary>
public sealed class ManagerTimer : Behaviour
{
    /// <summary>The settings-store key that remembers the introduction was shown on this installation.</summary>
    public const string TimerShownKey = "TimerShown";

    /// <summary>Seconds before the end at which the warning beat starts.</summary>
    public const float WarningSeconds = 10f;

    public float timeRemaining = 100f;

    public SceneObject? TimeOutPanel;

    private bool isTimerBlinking;

    /// <summary>The introduction panel (set in the level).</summary>
    internal RectTransform? timerIntroducePanel;

    private bool isTimerShown;

    private Sequence? _beat;
    private bool _timedOut;
    private bool _introducedHere;

    /// <summary>
    /// Tells the timer the level is decided (won or failed). From then on the countdown stands
    /// still and the time-out panel never appears: a player who has won must not be told they
    /// ran out of time. Set by the level; null keeps the countdown running to the end.
    /// </summary>
    internal Func<bool>? IsLevelDecided { get; set; }

    /// <summary>
    /// Tells the timer a screen lies over the board (a full-screen ad, a loading screen, a pause):
    /// the countdown waits until the board can be played, so an interstitial that opens with a
    /// mission does not eat its time. Set by the level; null never holds the countdown.
    /// </summary>
    internal Func<bool>? IsBoardCovered { get; set; }

    /// <summary>The countdown is waiting for the board to be uncovered.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>The warning beat has started.</summary>
    public bool IsTimerBlinking => isTimerBlinking;

    /// <summary>Which of the beat's two phases is showing (the countdown turns red on this one).</summary>
    public bool IsWarningPhaseOn { get; private set; }

    public bool IsTimedOut => _timedOut;

    /// <summary>In the last seconds of a level still being played: the warning is on, between beats too.</summary>
    public bool IsWarning => isTimerBlinking && !_timedOut && IsLevelDecided?.Invoke() != true;

    /// <summary>True once the introduction has been shown, in this run or an earlier one.</summary>
    public bool IsTimerShown => isTimerShown;

    public RectTransform? TimerIntroducePanel => timerIntroducePanel;

    /// <summary>This level slid the introduction in, and it has not been turned off yet.</summary>
    public bool IsIntroductionShowing => _introducedHere && timerIntroducePanel is { } panel && panel.SceneObject.ActiveInHierarchy;

    public void TurnOffTimerIntroduceManager() => timerIntroducePanel?.SceneObject.SetActive(false);

    protected override void OnStart()
    {
        isTimerShown = Engine.Store.GetInt(TimerShownKey, 0) != 0;
        if (isTimerShown || timerIntroducePanel is null)
        {
            return;
        }

        // The panel waits just below its anchor and slides up into view. (The UI here measures
        // Y downward, so "below" is +h and "up by 250" is −250.)
        var height = timerIntroducePanel.SizeDelta.Y;
        timerIntroducePanel.AnchoredPosition = new Vector2(0f, height);
        timerIntroducePanel.DoAnchorPosY(-250f, 0.5f).SetEase(Ease.OutQuad);
        isTimerShown = true;
        _introducedHere = true;
        Engine.Store.SetInt(TimerShownKey, 1);
    }

    // Hiding the level stops its sequences; a level shown again in its last seconds beats on.
    protected override void OnEnable()
    {
        if (isTimerBlinking && !_timedOut && _beat is not { IsRunning: true } && IsLevelDecided?.Invoke() != true)
        {
            _beat = StartSequence(WarningBeat());
        }
    }

    protected override void OnUpdate()
    {
        if (_timedOut)
        {
            return;
        }

        if (IsLevelDecided?.Invoke() == true)
        {
            StopBeat();

            // The first-time tip would otherwise sit on top of the result panel.
            if (IsIntroductionShowing)
            {
                TurnOffTimerIntroduceManager();
            }

            return;
        }

        IsHeld = timeRemaining > 0f && IsBoardCovered?.Invoke() == true;
        if (IsHeld)
        {
            return;
        }

        if (timeRemaining > 0f)
        {
            timeRemaining -= Engine.Clock.DeltaTime;
            if (timeRemaining <= WarningSeconds && !isTimerBlinking)
            {
                _beat = StartSequence(WarningBeat());
                isTimerBlinking = true;
            }

            return;
        }

        _timedOut = true;
        timeRemaining = 0f;
        GameAnalytics.PuzzleEnded(GameEvents.PuzzleTimeOut, GetComponentInParent<PuzzleLevel>()?.LevelName ?? string.Empty);
        if (TimeOutPanel is not null && !TimeOutPanel.IsDestroyed)
        {
            TimeOutPanel.SetActive(true);
            TimeOutPanel.Transform.LocalScale = Vector3.Zero;
            TimeOutPanel.Transform.DoScale(1f, 1f).SetEase(Ease.OutBack);
        }

        StopBeat();
    }

    private void StopBeat()
    {
        StopSequence(_beat);
        _beat = null;
        IsWarningPhaseOn = false;
    }

    private IEnumerator<Wait> WarningBeat()
    {
        while (true)
        {
            IsWarningPhaseOn = !IsWarningPhaseOn;
            yield return Wait.Seconds(0.5);
        }
    }
}
