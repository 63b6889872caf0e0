namespace Flagflow.Engine;

/// <summary>A loaded scene. The persistent scene holds objects kept across scene changes.</summary>
public sealed class Scene
{
    internal Scene(string name, bool persistent) { Name = name; IsPersistent = persistent; }
    public string Name { get; }
    public bool IsPersistent { get; }
    public bool IsLoaded { get; internal set; }
    public override string ToString() => $"Scene({Name})";
}
