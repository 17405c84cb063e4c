/*
 * Sets how an EditorMark's A and B read: circle centre in A, min and max corners, or line ends.
 */
using System.Numerics;

namespace Knotfall.Editor;

public enum MarkShape { Circle, Rect, Line }
