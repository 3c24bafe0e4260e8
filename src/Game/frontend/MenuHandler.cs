using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// The menu scene's controller. For now it holds the flag the result screens set before going back to the
/// menu, so the menu can open on the map screen; the menu's screens are built with the front end.
/// </summary>
public partial class MenuHandler : Behaviour
{
    /// <summary>Set by the home and next buttons of a level; survives the scene change.</summary>
    public static bool BackFromGamePlay { get => EngineRegistry.GetOrCreate<Shared>().backFromGamePlay; set => EngineRegistry.GetOrCreate<Shared>().backFromGamePlay = value; }

    sealed class Shared { public bool backFromGamePlay; }
}
