namespace Knotfall.Engine.Storage;

/// <summary>The desktop systems the game ships for, as far as where its files belong is concerned.</summary>
public enum DesktopSystem { Linux, Windows, MacOS }
