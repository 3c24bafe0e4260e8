using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>The state graphs of one engine: graph assets keep shared timing, so two engines never share them.</summary>
public sealed class SoldierGraphSet
{
    public readonly StateGraph Rifleman = SoldierGraphs.Rifleman();
    public readonly StateGraph Assaulter = SoldierGraphs.Assaulter();

    public static SoldierGraphSet Current => EngineRegistry.GetOrCreate<SoldierGraphSet>();

    public StateGraph[] All => new[] { Rifleman, Assaulter };
}
