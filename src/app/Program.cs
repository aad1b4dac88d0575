namespace ferrix.Tangrove;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Quadrelle");
        return 0;
    }
}
