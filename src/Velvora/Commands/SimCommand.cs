namespace Velvora.Commands;

public static class SimCommand
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("velvora: 'sim' is not built yet.");
        return 2;
    }
}
