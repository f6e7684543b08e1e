namespace Velvora.Commands;

public static class ServeCommand
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("velvora: 'serve' is not built yet.");
        return 2;
    }
}
