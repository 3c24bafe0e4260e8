using System.Collections;
using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// A training dummy: stands where it spawns and tips over when its NPC damage routine kills it.
/// It stands in for the zombies until they exist.
/// </summary>
public sealed class TrainingDummy : NpcDamage
{
    public float fallSeconds = 0.5f;

    protected override void Die()
    {
        if (SceneObject.ActiveInHierarchy) StartRoutine(Fall(), "Fall");
        SceneObject.Destroy(SceneObject, 2f);
    }

    IEnumerator Fall()
    {
        var start = Transform.Rotation;
        var end = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), start);
        for (float t = 0f; t < fallSeconds; t += Time.Delta)
        {
            Transform.Rotation = Quaternion.Slerp(start, end, t / fallSeconds);
            yield return Wait.NextFrame;
        }
        Transform.Rotation = end;
    }
}
