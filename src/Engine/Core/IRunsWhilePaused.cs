namespace Hollowmere.Engine.Core;

/// <summary>
/// A component that keeps its Start, Update and LateUpdate while the world is paused: the
/// interface toolkit and the menus that are worked while the game stands still. Everything else
/// waits, so a paused frame changes nothing of play.
/// </summary>
public interface IRunsWhilePaused;
