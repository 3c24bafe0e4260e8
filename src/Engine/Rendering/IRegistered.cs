using System.Runtime.CompilerServices;

namespace Deadwave.Engine;

/// <summary>A member of a <see cref="RenderWorld.Registry{T}"/>.</summary>
public interface IRegistered
{
    int RegistryIndex { get; set; }
}
