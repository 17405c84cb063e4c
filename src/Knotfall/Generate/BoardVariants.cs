using Knotfall.Game.Flow;

namespace Knotfall.Generate;

/// <summary>
/// Variants of a designer's board (<c>generate --from LEVEL</c>): the same bars, tiles, ropes and
/// places, with each phase's colours dealt out again (the same number of each), the crates (as
/// many as before) on other tiles, and each generator's queue in another order.
/// </summary>
public static class BoardVariants
{
    public static LevelData Of(LevelData level, string name, Random random)
    {
        var phases = new List<PhaseDefinition>();
        foreach (var phase in level.Phases)
        {
            var plain = phase.Tiles.Where(t => !t.IsGenerator && t.Color is not null).ToList();
            var colours = plain.Select(t => t.Color!).Concat(phase.Tiles.Where(t => t.IsGenerator).SelectMany(t => t.Generator!)).ToList();
            BoardBuilder.Shuffle(colours, random);
            var hidden = plain.Count(t => t.Hidden);
            var crates = Enumerable.Range(0, plain.Count).ToList();
            BoardBuilder.Shuffle(crates, random);
            var crated = crates.Take(hidden).ToHashSet();
            var k = 0;
            var tiles = new List<TileDefinition>();
            foreach (var t in phase.Tiles)
            {
                if (t.Generator is { } queue)
                {
                    tiles.Add(t with { Generator = colours.Skip(plain.Count + tiles.Where(x => x.IsGenerator).Sum(x => x.Generator!.Count)).Take(queue.Count).ToList() });
                    continue;
                }
                if (t.Color is null) { tiles.Add(t); continue; }
                tiles.Add(t with { Color = colours[k], Hidden = crated.Contains(k) });
                k++;
            }
            phases.Add(phase with { Tiles = tiles });
        }
        return new LevelData(name, phases, level.Tutorial, level.Introduction) { Par = null };
    }
}
