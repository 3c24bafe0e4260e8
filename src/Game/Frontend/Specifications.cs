using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>One gun of the store: its model on the stand, texts, price and six ratings from 0 to 100.</summary>
public sealed class Specifications
{
    public SceneObject? _gunMesh;
    public string _gunName = "";
    public string GunDescription = "";
    public int price;
    public float _magazine, _damage, _danger, _fireRate, _accuracy, _aimAccuracy;
}
