using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// A spawn template: a named builder of a detached object hierarchy, copied into the scene at run time.
/// </summary>
public sealed class Template
{
    readonly Func<SceneObject> _build;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a fresh, detached hierarchy (nothing runs until it joins a live scene).</summary>
    public SceneObject Build() => _build();

    /// <summary>Builds the template and puts it in the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject Spawn(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var obj = _build();
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        if (parent != null) obj.Transform.SetParent(parent, keepWorld: true);
        else GameEngine.Current.Scenes.Active.Add(obj);
        return obj;
    }

    public SceneObject Spawn(Vector3 position) => Spawn(position, Quaternion.Identity);

    public override string ToString() => $"Template '{Name}'";
}

/// <summary>Templates loadable by resource path ("Bullet/Bullet", "Blood/Blood1").</summary>
public sealed class TemplateLibrary
{
    readonly Dictionary<string, Template> _byPath = new(StringComparer.Ordinal);
    readonly Log _log;

    internal TemplateLibrary(Log log) => _log = log;

    public Template Register(string path, Func<SceneObject> build)
    {
        var t = new Template(path, build);
        _byPath[path] = t;
        return t;
    }

    public bool Contains(string path) => _byPath.ContainsKey(path);

    /// <summary>The template at that path; null and one error naming the path when there is none.</summary>
    public Template? Load(string path)
    {
        if (_byPath.TryGetValue(path, out var t)) return t;
        _log.Error($"no template at resource path \"{path}\"");
        return null;
    }

    public IEnumerable<string> Paths => _byPath.Keys;
}
