using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// The dummy clip that the shoulder carries to the rifle. Passing "BulletsPointEnable" shows it; reaching the
/// loading point "BulletsPoint" hides it, leaves a real clip named "Bullets" there, and a second later asks the
/// player for the recharge.
/// </summary>
public class FakeBullets : Behaviour, ITriggerHandler
{
    public void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        if (obj.Name == "BulletsPointEnable") SetVisible(SceneObject, true);
        if (obj.Name == "BulletsPoint")
        {
            SetVisible(SceneObject, false);
            var t = obj.Transform;
            var clip = obj.Copy(t.Position, t.Rotation, t.Parent);
            clip.Transform.LocalScale = t.LocalScale;
            SetVisible(clip, true);
            var body = clip.Get<RigidBody>();
            if (body != null)
            {
                body.IsKinematic = true;
                body.UseGravity = true;
            }
            clip.Name = CameraMoveController.ClipName;
            CallLater(nameof(GetRecharge), 1f);
        }
    }

    public void GetRecharge()
    {
        var player = SceneObject.Find("Player");
        if (player == null) Log.Error("FakeBullets: no object named \"Player\" to ask for the recharge");
        else player.Send("CreateRecharge");
    }

    internal static void SetVisible(SceneObject obj, bool on)
    {
        var r = obj.Get<MeshRenderer>();
        if (r != null) r.Visible = on;
    }
}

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

/// <summary>Spins its object about its own depth axis.</summary>
public class Rotate : Behaviour
{
    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, 0f, 1000f * Time.Delta));
}
