namespace LittleBaker.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("LittleBaker");
        return 0;
    }
}
