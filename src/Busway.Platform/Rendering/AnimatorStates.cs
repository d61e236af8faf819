namespace Busway.Platform.Rendering;

/// <summary>The animation states a character knows, by the names game code uses for them.</summary>
public static class AnimatorStates
{
    public const string Idle = "idle";
    public const string Walk = "walk";
    public const string Sit = "sit";
    public const string Wave = "wave";
    public const string Talk = "talk";
    public const string Cheer = "cheer";
    public const string Drive = "drive";

    // The list below as an array, so the per-frame scan of every animator enumerates nothing.
    internal static readonly string[] Priority = [Sit, Drive, Walk, Cheer, Wave, Talk, Idle];

    /// <summary>
    /// Bool parameters named after a state switch it on while true; when several are true the
    /// earlier one here wins (a seated passenger who is also talking stays seated).
    /// </summary>
    public static IReadOnlyList<string> ByPriority { get; } = Array.AsReadOnly(Priority);

    /// <summary>States a trigger plays once before going back to what the bools say.</summary>
    public static bool IsOneShot(string state) => state is Wave or Cheer or Talk;

    public static bool IsKnown(string state) => Array.IndexOf(Priority, state) >= 0;

    /// <summary>Seconds a triggered state plays.</summary>
    public static float OneShotLength(string state) => state switch
    {
        Wave => 1.8f,
        Cheer => 2f,
        Talk => 2.5f,
        _ => 1f,
    };
}
