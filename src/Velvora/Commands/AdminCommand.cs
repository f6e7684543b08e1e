namespace Velvora.Commands;

public static class AdminCommand
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("velvora: 'admin' is not built yet.");
        return 2;
    }
}
