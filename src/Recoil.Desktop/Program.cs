namespace Recoil.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args, out var error);
        if (options is null)
        {
            if (!string.IsNullOrEmpty(error)) Console.Error.WriteLine($"Recoil: {error}");
            Console.Error.WriteLine(HostOptions.Usage);
            return error == "" ? 0 : 2;
        }
        using var game = new RecoilGame(options);
        game.Run();
        return game.ExitCode;
    }
}
