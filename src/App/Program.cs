namespace PotholeRush;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Pothole Rush");
        return 0;
    }
}
