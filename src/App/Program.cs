namespace Racing.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Racing: the game's host is not wired yet.");
        return 0;
    }
}
