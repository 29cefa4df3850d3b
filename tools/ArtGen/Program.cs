namespace Castellan.ArtGen;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("ArtGen: nothing to draw yet.");
        return 0;
    }
}
