namespace Pegwise.Desktop;

public static class Program
{
    public static int Main()
    {
        Console.WriteLine("Pegwise: the desktop window is not built yet.");
        return 0;
    }
}
