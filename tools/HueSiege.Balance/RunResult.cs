namespace HueSiege.Balance;

/// <summary>One level played once by the bot: whether it won, how long the level ran, and the player's share of the colored cubes when it was decided.</summary>
public sealed record RunResult(string Scene, int Seed, bool Won, double Seconds, double Share, int Exceptions);
