namespace Knotfall.Plot;

/// <summary>One level of the chart, in play order: its difficulty, whether it is proven, the mechanics it brings in, and whether it belongs to the rotation.</summary>
public sealed record DifficultyPoint(string Level, double Difficulty, bool Proven, IReadOnlyList<string> Introduces, bool InRotation = false);
