namespace Campus;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Campus");
        return 0;
    }
}
