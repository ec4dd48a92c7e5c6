namespace Kestova;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Kestova");
        return 0;
    }
}
