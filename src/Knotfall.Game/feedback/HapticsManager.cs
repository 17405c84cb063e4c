using Knotfall.Engine.Core;
using Knotfall.Engine.Haptics;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;
using Knotfall.Game.Input;

namespace Knotfall.Game.Feedback;

/// <summary>
/// Vibrates at four moments of play: a tile popping, a rope cut by a swipe, the level won and the
/// level lost. Each handler only asks the haptics facility for its preset; the facility's global
/// switch (the player's vibration setting) decides whether anything is felt, so no handler checks it.
/// </summary>
public sealed class HapticsManager : Behaviour
{
    public HapticPreset tilePop = HapticPreset.Light;
    public HapticPreset ropeCut = HapticPreset.Medium;
    public HapticPreset gameWon = HapticPreset.Success;
    public HapticPreset gameLost = HapticPreset.Failure;

    protected override void OnEnable()
    {
        GameManager.OnGameLost += GameLostHaptic;
        GameManager.OnGameWon += GameWonHaptic;
        NormalTile.OnCollected += TilePopHaptic;
        InputHandler.OnRopeCut += RopeCutHaptic;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameLost -= GameLostHaptic;
        GameManager.OnGameWon -= GameWonHaptic;
        NormalTile.OnCollected -= TilePopHaptic;
        InputHandler.OnRopeCut -= RopeCutHaptic;
    }

    protected override void OnFirstFrame() => Engine.Haptics.Enabled = GameData.HapticsSetting;

    public void GameLostHaptic() => Play(gameLost.Name);
    public void GameWonHaptic() => Play(gameWon.Name);
    public void TilePopHaptic(NormalTile tile) => Play(tilePop.Name);
    public void RopeCutHaptic() => Play(ropeCut.Name);

    // A play being played again (an undo's rewind) was felt the first time.
    private void Play(string preset)
    {
        if (!PlayReplay.IsReplaying) Engine.Haptics.Play(preset);
    }
}
