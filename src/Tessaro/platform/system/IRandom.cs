namespace Ovra.Utils;

public interface IRandom
{
    /// <summary>A float in [min, max], both ends included.</summary>
    float Range(float min, float max);

    /// <summary>An int in [min, max), as integer ranges usually are.</summary>
    int Range(int min, int max);
}
