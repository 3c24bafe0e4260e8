using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>Scene wiring the level flow cannot run without: checked when a component starts, one error per field.</summary>
internal static class SceneChecks
{
    public static bool Require(Component owner, object? value, string field)
    {
        bool missing = value == null || (value is Array a && a.Length == 0);
        if (missing)
            owner.Log.Error($"scene requirement: {owner.GetType().Name} on '{owner.SceneObject.Transform.Path}' has no {field}");
        return !missing;
    }
}
