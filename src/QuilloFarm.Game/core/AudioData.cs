namespace QuilloFarm.Game.Core;

/// <summary>An effect loaded into the low-latency player: its clip name and the player's handle.</summary>
public sealed record AudioData(string name, int ptr);
