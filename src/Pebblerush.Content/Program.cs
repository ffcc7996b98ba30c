namespace Pebblerush.Content;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Pebblerush content builder: nothing to build yet.");
        return 0;
    }
}
