namespace Busway.Game.Driving.Missions;

/// <summary>The title and body of a mission offer.</summary>
public sealed record MissionOfferWords(string Title, string Body);
