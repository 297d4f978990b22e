namespace Ovra.Tessaro;

/// <summary>How often a run may go on after a game over, and what each continue asks.</summary>
public static class RunContinues
{
    public static bool Allowed(GameConfigModel? config, int used) => used < (config?.maxContinuePerGame ?? 0);

    /// <summary>The starting price to the power of the continue's number.</summary>
    public static int Price(GameConfigModel? config, int used)
    {
        var price = (float)(config?.startingPriceToContinue ?? 0);
        var ask = MathF.Pow(price, used + 1);

        // Asks past the integer range are held at the largest price, on every runtime.
        return ask >= int.MaxValue ? int.MaxValue : (int)ask;
    }
}
