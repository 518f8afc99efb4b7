namespace Emberwick.Engine;

/// <summary>A sound that was played: its clip's name and the unscaled scene time it started at.</summary>
public readonly record struct PlayedSound(string name, double time);
