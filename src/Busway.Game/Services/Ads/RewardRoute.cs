namespace Busway.Game.Services.Ads;

/// <summary>
/// Where an earned reward of one tag goes, as the screen that asks for it installs it: the
/// operation of the screen's current <c>instance</c> (null when there is none), and what the
/// reward gives, for the reward panel ("+500 coins", "Mission skipped"). The ad manager finds the
/// route in <c>engine.Services</c> by its tag, so it needs no reference to the screens.
/// </summary>
public abstract class RewardRoute
{
    public Func<Action?>? Target { get; set; }

    /// <summary>What the reward gives, as the reward panel says it.</summary>
    public string Earned { get; init; } = string.Empty;
}
