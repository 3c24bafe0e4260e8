using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>Marks a character whose head shots are counted.</summary>
public class HeadShotControl : Behaviour { }
