using System.Runtime.CompilerServices;

namespace Deadwave.Engine;

/// <summary>
/// Jitter keeps a pile's contacts in the order of their keys' hash codes, and the runtime seeds those hash codes
/// afresh in every process: two runs with the same seed went separate ways the first time a body pushed into two others at
/// once (a walker into a stack of crates, a rag-doll onto a barrel). Fixing that starting value when the process starts
/// gives every run the same order. It is private to the runtime and found by name; a runtime without it keeps its
/// own, and seeded runs may then differ where bodies pile up. Only the game's own entry point calls this, before
/// anything is hashed: values hashed under the old seed would no longer be found, so a process that already holds
/// hashed tables (a test run) must never call it.
/// </summary>
public static class StableHashing
{
    const uint Seed = 0x5EED_D00Du;

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    static extern ref uint SeedOf(HashCode owner);

    /// <summary>Fixes the process's hash seed; false when this runtime keeps it elsewhere.</summary>
    public static bool Fix()
    {
        try
        {
            _ = HashCode.Combine(0); // its seed is made now, not after ours is set
            SeedOf(default) = Seed;
            return true;
        }
        catch (MissingFieldException)
        {
            return false;
        }
    }
}
