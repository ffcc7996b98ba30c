namespace Pebblerush.Host;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Pebblerush host: no content yet.");
        return 0;
    }
}
