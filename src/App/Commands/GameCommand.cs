namespace Hollowmere.App.Commands;

/// <summary>`hollowmere` alone: plays the game.</summary>
public static class GameCommand
{
    public static int Run()
    {
        Console.WriteLine("Hollowmere: the game window comes with the renderer; for now try `hollowmere story check FILE`.");
        return 0;
    }
}
