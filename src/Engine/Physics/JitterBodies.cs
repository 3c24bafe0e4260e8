using System.Reflection;
using Jitter2;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Deadwave.Engine;

/// <summary>
/// Jitter bodies made ready for play. Jitter grows a body's contact set and connection list the first time the
/// body touches something, which in a level means an allocation whenever a walker first brushes a crate, minutes
/// into play. Sizing them when the body is made moves that to load time. The collections are not public, so they
/// are found by name once; a Jitter without them simply keeps its own growth.
/// </summary>
static class JitterBodies
{
    const int Contacts = 8, Connections = 4;

    static readonly FieldInfo? s_contacts = typeof(JBody).GetField("InternalContacts", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
    static readonly FieldInfo? s_connections = typeof(JBody).GetField("InternalConnections", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);

    public static JBody Create(World world)
    {
        var body = world.CreateRigidBody();
        if (s_contacts?.GetValue(body) is HashSet<Jitter2.Dynamics.Arbiter> contacts) contacts.EnsureCapacity(Contacts);
        if (s_connections?.GetValue(body) is List<JBody> connections && connections.Capacity < Connections) connections.Capacity = Connections;
        return body;
    }
}
