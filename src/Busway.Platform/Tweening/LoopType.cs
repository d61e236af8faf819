namespace Busway.Platform.Tweening;

/// <summary>What a looping tween does at the end of each pass.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value and plays again.</summary>
    Restart,

    /// <summary>Plays backwards to the start value, then forwards again.</summary>
    Yoyo,

    /// <summary>Each pass starts where the last ended and moves on by the same change.</summary>
    Incremental,
}
