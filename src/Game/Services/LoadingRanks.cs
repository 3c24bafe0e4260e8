using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>The ranking's loading overlay: a turning icon that hides itself after 2 to 3.5 s.</summary>
public class LoadingRanks : Behaviour
{
    public Transform? loadingIcon;

    protected override void OnActivate() => CallLater(nameof(Hide), Random.Range(2f, 3.5f));

    protected override void OnFrame()
    {
        if (loadingIcon == null) return;
        loadingIcon.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, -70f * MathUtil.Deg2Rad * Time.Delta);
    }

    public void Hide() => SceneObject.SetActive(false);
}
