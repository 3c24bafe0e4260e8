using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>An arrow or bolt stuck in what it hit; when that object goes it falls free and can be picked up.</summary>
public sealed class StuckArrow : Behaviour
{
    public const string UsableTag = "Usable";

    public bool falling;

    /// <summary>Detaches the arrow and lets it drop as a solid body, ready to be picked up.</summary>
    public void Fall()
    {
        Transform.SetParent(null, keepWorld: true);
        var body = SceneObject.Get<RigidBody>() ?? SceneObject.Add<RigidBody>();
        body.IsKinematic = false;
        foreach (var c in SceneObject.GetAll<Collider>()) c.IsTrigger = false;
        SceneObject.Tag = UsableTag;
        falling = true;
    }
}
