using Knotfall.Engine.Core;
using Knotfall.Game.Flow;
using Knotfall.Game.Ropes;

namespace Knotfall.Game.Tutorials;

/// <summary>
/// Gives the game scene its cutting lesson when the chosen level's file has one, and its
/// introduction when it has one that this player has not seen yet. Created after the game
/// manager, so the level is chosen and phase 0's ropes exist; the lesson's rope ids are looked up
/// among them by name.
/// </summary>
public sealed class LevelTutorialSetup : Behaviour
{
    protected override void OnCreate()
    {
        if (GameManager.Instance is not { Formation: { } formation } manager) return;
        if (manager.Level.Introduction is { } introduction && !GameData.IsIntroductionShown(manager.Level.Name))
        {
            var intro = GameObject.AddComponent<Tutorial_Introduction>();
            intro.text = introduction.Text;
            intro.pointAt = introduction.PointAt.ToList();
            intro.levelName = manager.Level.Name;
        }
        if (manager.Level.Tutorial is not { } lesson) return;

        var ropes = formation.AllRopes.ToDictionary(r => r.Name, StringComparer.Ordinal);
        var inOrder = new List<FormationRope>();
        foreach (var id in lesson.RopesToCutInOrder)
        {
            // The content loader has already checked the ids against the first phase.
            if (!ropes.TryGetValue(id, out var rope))
            {
                Engine.Log.Error($"{manager.Level.Name}: the lesson's rope \"{id}\" is not on the board; the level plays without its lesson.");
                return;
            }
            inOrder.Add(rope);
        }

        var tutorial = GameObject.AddComponent<Tutorial_Level1>();
        tutorial.handPrefab = LessonTemplates.PointingHand;
        tutorial.ropesToCutInOrder = inOrder;
        tutorial.delays = lesson.Delays.ToList();
        tutorial.texts = lesson.Texts.ToList();
        tutorial.textsPositions = lesson.TextsPositions.ToList();
    }
}
