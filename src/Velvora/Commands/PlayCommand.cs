namespace Velvora.Commands;

public static class PlayCommand
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("velvora: 'play' is not built yet.");
        return 2;
    }
}
