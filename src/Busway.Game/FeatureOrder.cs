using Busway.Game.Common;

namespace Busway.Game;

/// <summary>
/// One rule of the features' order: <see cref="Earlier"/> registers its scenes and installs its
/// services before <see cref="Later"/>, for the reason given. <see cref="Any"/> on either side
/// stands for every other feature of the list.
/// </summary>
public sealed record FeatureOrder(Type Earlier, Type Later, string Why)
{
    /// <summary>Every other feature.</summary>
    public static readonly Type Any = typeof(IGameFeature);

    /// <summary>
    /// What of <paramref name="rules"/> the list breaks, one line each naming both features and the
    /// rule's reason; empty when the order keeps every rule (a rule about a feature the list does not
    /// have holds).
    /// </summary>
    public static List<string> Broken(IReadOnlyList<IGameFeature> features, IReadOnlyList<FeatureOrder> rules)
    {
        ArgumentNullException.ThrowIfNull(features);
        ArgumentNullException.ThrowIfNull(rules);
        var broken = new List<string>();
        foreach (var rule in rules)
        {
            for (var e = 0; e < features.Count; e++)
            {
                for (var l = 0; l < features.Count; l++)
                {
                    if (l < e && Matches(rule.Earlier, features[e]) && Matches(rule.Later, features[l]))
                    {
                        broken.Add($"{features[e].GetType().Name} (at {e}) must come before {features[l].GetType().Name} (at {l}): {rule.Why}");
                    }
                }
            }
        }

        return broken;
    }

    private static bool Matches(Type side, IGameFeature feature) => side == Any || side == feature.GetType();
}
