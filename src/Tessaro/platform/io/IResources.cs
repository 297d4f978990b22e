namespace Ovra.Utils;

/// <summary>Built-in content by name without extension ("config", "songs/ode", "Piano/60").</summary>
public interface IResources
{
    byte[]? LoadBytes(string name);

    string? LoadText(string name);

    bool Exists(string name);
}
