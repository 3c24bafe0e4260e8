using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>A piece of debris: tumbles, is thrown apart on its first frame, and is removed after five seconds.</summary>
public class RandomRotate : Behaviour
{
    public int x, y, z;
    public float speed;
    public SceneObject? child;
    public bool on;

    RigidBody? _body;

    protected override void OnStart()
    {
        x = Random.Range(1, 180);
        y = Random.Range(1, 180);
        z = Random.Range(1, 180);
        child = getChild(SceneObject);
        speed = Random.Range(1, 10);
        _body = SceneObject.Get<RigidBody>();
        CallLater(nameof(On_Destroy), 5f);
    }

    protected override void OnFrame()
    {
        child?.Transform.Rotate(new Vector3(x, y, z) * Time.Delta);
        if (on) return;
        on = true;
        if (_body == null) return;
        var t = Transform;
        _body.AddForce(-t.Forward * Random.Range(20000, 30000));
        _body.AddForce(t.Up * Random.Range(30000, 40000));
        _body.AddForce(t.Right * Random.Range(20000, 30000));
        _body.AddForce(-t.Right * Random.Range(20000, 30000));
    }

    /// <summary>The last direct child named "default", or null.</summary>
    public static SceneObject? getChild(SceneObject? cam) => CameraMoveController.getChild(cam, "default");

    public void On_Destroy() => SceneObject.Destroy(SceneObject);
}
