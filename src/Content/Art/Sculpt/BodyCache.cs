/*
 * Saves and restores lists of named bodies, each an array of detail levels, in one binary file.
 * Write serialises the bodies in memory, hashes them, then puts marker, version, hash and length
 * ahead of the payload; TryRead checks those in the same order before it parses anything.
 * WriteLevel and ReadLevel mirror each other field by field with no tags between fields, so a
 * change to one needs the same change in the other. The caller passes the same version string to
 * both, and CodeVersion can make it.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Deadwave.Engine;

namespace Deadwave.Content.Sculpting;

/// <summary>
/// The meshed bodies kept on disk between runs, so a launch reads them instead of sculpting them again. The file
/// carries the version of the code that made it and a checksum of everything after; a file of another version,
/// cut short or changed is not read, and the caller makes and writes it afresh.
/// </summary>
public static class BodyCache
{
    static readonly byte[] s_magic = "DWBODIES"u8.ToArray();

    /// <summary>What a read found.</summary>
    public enum Outcome { Read, Missing, OtherVersion, Damaged }

    /// <summary>
    /// The version of the code that sculpts: the content assembly's build identity and the plans' text, so any
    /// change to a shape, a mesh pass or the mesher gives a new key.
    /// </summary>
    public static string CodeVersion(IEnumerable<string> parts)
    {
        // The newline keeps neighbouring parts apart, so "ab", "c" and "a", "bc" hash differently.
        // Order counts too: the same parts in another order give another key.
        var text = new StringBuilder(typeof(BodyCache).Assembly.ManifestModule.ModuleVersionId.ToString());
        foreach (var p in parts) text.Append('\n').Append(p);
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    /// <summary>
    /// Each non-null piece must have a Binding, and regions and shades at the same index.
    /// Exceptions are not caught here, unlike in TryRead.
    /// </summary>
    public static void Write(string path, string version, IReadOnlyList<(string Name, BodyMeshes[] Levels)> bodies)
    {
        using var payload = new MemoryStream();
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(bodies.Count);
            foreach (var (name, levels) in bodies)
            {
                w.Write(name);
                w.Write(levels.Length);
                foreach (var level in levels) WriteLevel(w, level);
            }
        }
        // The payload is complete before the file is opened because its hash and length are
        // written ahead of it.
        var bytes = payload.ToArray();
        // GetFullPath gives a bare file name a directory, which CreateDirectory needs.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        // Written beside and moved into place, so a run cut off mid-write leaves the old file or none.
        var temp = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
        using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write))
        using (var w = new BinaryWriter(f))
        {
            // The marker goes out as raw bytes with no length prefix, while the version string
            // carries its own.
            w.Write(s_magic);
            w.Write(version);
            w.Write(SHA256.HashData(bytes));
            w.Write(bytes.Length);
            w.Write(bytes);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// The list is filled only when the outcome is Read; otherwise it comes back empty.
    /// </summary>
    public static Outcome TryRead(string path, string version, out List<(string Name, BodyMeshes[] Levels)> bodies)
    {
        bodies = new();
        if (!File.Exists(path)) return Outcome.Missing;
        try
        {
            using var f = File.OpenRead(path);
            using var r = new BinaryReader(f);
            if (!r.ReadBytes(s_magic.Length).AsSpan().SequenceEqual(s_magic)) return Outcome.Damaged;
            // Compared before the payload is touched, so a layout from other code is never parsed.
            // The version lies outside the checksum.
            if (r.ReadString() != version) return Outcome.OtherVersion;
            var hash = r.ReadBytes(32);
            int length = r.ReadInt32();
            // Bounds the allocation by the file's own size before ReadBytes is asked for it.
            if (length < 0 || length > f.Length) return Outcome.Damaged;
            var bytes = r.ReadBytes(length);
            // ReadBytes returns a shorter array at the end of the stream instead of throwing,
            // hence the length test.
            if (bytes.Length != length || !SHA256.HashData(bytes).AsSpan().SequenceEqual(hash)) return Outcome.Damaged;
            using var p = new BinaryReader(new MemoryStream(bytes));
            int count = p.ReadInt32();
            for (int i = 0; i < count; i++)
            {
                string name = p.ReadString();
                var levels = new BodyMeshes[p.ReadInt32()];
                for (int l = 0; l < levels.Length; l++) levels[l] = ReadLevel(p, name);
                bodies.Add((name, levels));
            }
            return Outcome.Read;
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or ArgumentException or FormatException or UnauthorizedAccessException)
        {
            // A checksum that matches over data the code cannot take is still a bad file.
            bodies.Clear();
            return Outcome.Damaged;
        }
    }

    static void WriteLevel(BinaryWriter w, BodyMeshes level)
    {
        w.Write(level.Pieces.Length);
        for (int b = 0; b < level.Pieces.Length; b++)
        {
            var m = level.Pieces[b];
            // A bone without a mesh costs one false byte, which keeps later pieces at their own
            // bone's index.
            w.Write(m != null);
            if (m == null) continue;
            var binding = m.Binding!;
            w.Write(m.Name);
            w.Write(binding.Bone);
            Write(w, binding.Origin);
            w.Write(binding.Rotation.X); w.Write(binding.Rotation.Y); w.Write(binding.Rotation.Z); w.Write(binding.Rotation.W);
            w.Write(binding.Bones.Count);
            foreach (var n in binding.Bones) w.Write(n);
            w.Write(m.VertexCount);
            var colours = m.Colors;
            var regions = level.Regions[b]!;
            var shades = level.Shades[b]!;
            // Each vertex takes 52 bytes: 24 for position and normal, 3 for colour, 4 bone
            // indices, 16 of weights, 1 region and 4 of shade. Alpha is not stored.
            for (int i = 0; i < m.VertexCount; i++)
            {
                Write(w, m.Vertices[i]);
                Write(w, m.Normals[i]);
                var (cr, cg, cb, _) = colours[i].ToBytes();
                w.Write(cr); w.Write(cg); w.Write(cb);
                var wt = binding.Weights[i];
                w.Write(wt.I0); w.Write(wt.I1); w.Write(wt.I2); w.Write(wt.I3);
                w.Write(wt.W0); w.Write(wt.W1); w.Write(wt.W2); w.Write(wt.W3);
                w.Write(regions[i]);
                w.Write(shades[i]);
            }
            w.Write(m.Indices.Length);
            // Indices are narrowed to 16 bits and must be read back with ReadUInt16.
            foreach (int i in m.Indices) w.Write((ushort)i);
        }
    }

    static BodyMeshes ReadLevel(BinaryReader r, string body)
    {
        int count = r.ReadInt32();
        // A body given more than 64 bones would be written but read back as Damaged, so raise this
        // limit along with the skeleton.
        if (count is < 0 or > 64) throw new FormatException($"body \"{body}\" has {count} bones");
        var pieces = new Mesh?[count];
        var regions = new byte[]?[count];
        var shades = new float[]?[count];
        for (int b = 0; b < count; b++)
        {
            // Skipping leaves null in all three arrays, which BodyMeshes uses for a bone that drew
            // nothing.
            if (!r.ReadBoolean()) continue;
            string name = r.ReadString();
            string bone = r.ReadString();
            var origin = ReadVector(r);
            // C# evaluates arguments left to right, so these reads follow the written order X, Y,
            // Z, W.
            var rotation = new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            var names = new string[r.ReadInt32()];
            for (int i = 0; i < names.Length; i++) names[i] = r.ReadString();
            int n = r.ReadInt32();
            if (n is <= 0 or > Mesh.MaxVertices) throw new FormatException($"piece \"{name}\" has {n} vertices");
            var v = new Vector3[n];
            var nn = new Vector3[n];
            var c = new Color[n];
            var w = new BoneWeights[n];
            var reg = regions[b] = new byte[n];
            var sh = shades[b] = new float[n];
            for (int i = 0; i < n; i++)
            {
                v[i] = ReadVector(r);
                nn[i] = ReadVector(r);
                c[i] = Color.FromBytes(r.ReadByte(), r.ReadByte(), r.ReadByte());
                w[i] = new BoneWeights(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                reg[i] = r.ReadByte();
                sh[i] = r.ReadSingle();
            }
            var idx = new int[r.ReadInt32()];
            for (int i = 0; i < idx.Length; i++) idx[i] = r.ReadUInt16();
            // Texture coordinates are not in the file; they are zeros here, just as
            // BodyMesher.Split makes them.
            pieces[b] = new Mesh(v, nn, new Vector2[n], idx, c, name) { Binding = new SkinBinding(bone, origin, names, w, rotation) };
        }
        return new BodyMeshes(pieces, regions, shades);
    }

    static void Write(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }

    static Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
