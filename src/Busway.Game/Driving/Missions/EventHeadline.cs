namespace Busway.Game.Driving.Missions;

/// <summary>What the first frame of a road event says: what happened, and a line on what comes next.</summary>
public sealed record EventHeadline(string Title, string Line);
