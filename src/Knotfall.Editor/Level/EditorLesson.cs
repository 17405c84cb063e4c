using System.Numerics;

namespace Knotfall.Editor;

/// <summary>The scripted lesson: the ropes to cut in order, the pauses between them, one message and its height per rope.</summary>
public sealed class EditorLesson
{
    public List<string> RopesToCutInOrder { get; set; } = new();
    public List<float> Delays { get; set; } = new();
    public List<string> Texts { get; set; } = new();
    public List<float> TextsPositions { get; set; } = new();

    public EditorLesson Clone() => new()
    {
        RopesToCutInOrder = new(RopesToCutInOrder),
        Delays = new(Delays),
        Texts = new(Texts),
        TextsPositions = new(TextsPositions),
    };
}
