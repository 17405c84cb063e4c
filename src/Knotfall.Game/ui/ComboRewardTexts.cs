using Knotfall.Engine.Core;
using Knotfall.Game.Collector;
using Knotfall.Game.Formation;

namespace Knotfall.Game.UI;

/// <summary>Praises every combo the tray finds with one reward text, on the player beside it.</summary>
public sealed class ComboRewardTexts : Behaviour
{
    private RewardTextPlayer? _player;

    protected override void OnCreate() => _player = GetComponent<RewardTextPlayer>();

    protected override void OnEnable() => BottomCollector.OnComboFound += OnComboFound;
    protected override void OnDisable() => BottomCollector.OnComboFound -= OnComboFound;

    private void OnComboFound(IReadOnlyList<NormalTile> tiles) => _player?.SpawnRewardText();
}
