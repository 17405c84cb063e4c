namespace Knotfall.Editor;

/// <summary>How bad a fault is: an error stops validation and play; a warning does not; a hint is the editor's own advice.</summary>
public enum FaultKind { Error, Warning, Hint }
