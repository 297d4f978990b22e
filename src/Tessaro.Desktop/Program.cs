namespace Ovra.Tessaro.Desktop;

internal static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("The desktop window is being built.");
        return args.Length == 0 ? 0 : 0;
    }
}
