namespace Knotfall.Editor;

/// <summary>What the panel on the right shows.</summary>
public enum EditorPanelTab { Board, Faults, Proof }
