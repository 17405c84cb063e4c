using Knotfall.Engine.Animation;
using Knotfall.Engine.Core;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Feedback;

/// <summary>
/// A one-shot effect recipe authored on an object: an animator trigger, objects to spawn (each with
/// an offset and a delay), sounds, and the removal of the object itself. The hidden box, the
/// barrels and the lose effect all play one. <see cref="Play"/> keeps no state, so playing twice
/// does everything twice.
/// </summary>
public sealed class TileCollectEffect : Behaviour
{
    /// <summary>A note for whoever authors the recipe; never read by the game.</summary>
    public string NOTE = "";
    public bool animate;
    public Animator? animator;
    public string? animatorTriggerName;
    public bool spawn;
    /// <summary>Spawned through the game manager, so delayed spawns outlive this object.</summary>
    public List<PrefabSpawnInfo> toSpawn = new();
    public bool playAudio;
    public List<AudioData> audioList = new();
    /// <summary>On by default: the effect removes the object it sits on, with everything below it.</summary>
    public bool selfDestroy = true;
    /// <summary>Seconds of scaled time from <see cref="Play"/> to that removal.</summary>
    public float selfDestroyDelay;

    /// <summary>Trigger, then spawns in list order (entries without a template skipped), then sounds, then the scheduled removal.</summary>
    public void Play()
    {
        if (animate) animator!.SetTrigger(animatorTriggerName!);
        if (spawn)
        {
            var manager = GameManager.Instance!;
            foreach (var entry in toSpawn)
                if (entry.prefab is not null) manager.SpawnWithDelay(entry, Transform);
        }
        // A scene without sound (a test board, say) has no audio manager: the sounds are skipped.
        if (playAudio && AudioManager.Instance is { } audio)
            foreach (var entry in audioList) audio.Play(entry, 1f);
        if (selfDestroy) GameObject.Destroy(selfDestroyDelay);
    }
}
