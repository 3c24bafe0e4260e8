/*
 * Runs each value's raw in-memory bytes through one SHA-256, so the order of the Add calls
 * matters.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Deadwave.Engine;

/// <summary>An incremental hash of geometry, fed value by value.</summary>
internal sealed class GeometryHash : IDisposable
{
    readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);

    public void Add(ReadOnlySpan<byte> bytes) => _hash.AppendData(bytes);
    public void Add(int v) => Add(MemoryMarshal.AsBytes(new ReadOnlySpan<int>(in v)));
    /// <summary>
    /// Hashes the bits, so 0f and -0f give different results though they compare equal.
    /// </summary>
    public void Add(float v) => Add(MemoryMarshal.AsBytes(new ReadOnlySpan<float>(in v)));
    public void Add(Vector3 v) => Add(MemoryMarshal.AsBytes(new ReadOnlySpan<Vector3>(in v)));
    public void Add(string v)
    {
        // Length goes first so that "ab" then "c" differs from "a" then "bc".
        Add(v.Length);
        Add(MemoryMarshal.AsBytes(v.AsSpan()));
    }

    /// <summary>
    /// Gives 64 hex digits and resets, so the next Add starts a fresh hash.
    /// </summary>
    public string Finish() => Convert.ToHexString(_hash.GetHashAndReset());

    public void Dispose() => _hash.Dispose();
}
