using Skidfire.Desktop;
using Skidfire.Desktop.UI;
using Skidfire.Game.Content.Arena;

namespace Skidfire.Bench.Render;

/// <summary>
/// Frame times of the real arena mid-match against an empty frame, in a 1280×720 window. Needs a
/// display; on a machine without one: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Skidfire.Bench.Render
/// --screenshot FILE keeps the last measured frame; --profile adds a table of where the frame's time goes. --synthetic draws the benchmark's own busy scene
/// instead (with --stand-in-hud, its own HUD too); --player-hud [WxH] measures the player's HUD in a
/// running match.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = 600;
        bool standIn = false, synthetic = false, profile = false;
        (int w, int h)? playerHud = null;
        string? shot = null;
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a == "--stand-in-hud") standIn = synthetic = true;
            else if (a == "--synthetic") synthetic = true;
            else if (a == "--profile") profile = true;
            else if (a == "--player-hud")
            {
                playerHud = (1280, 720);
                if (i + 1 < args.Length && args[i + 1].Split('x') is [var ws, var hs] && int.TryParse(ws, out int pw) && int.TryParse(hs, out int ph))
                {
                    playerHud = (pw, ph);
                    i++;
                }
            }
            else if (a == "--screenshot" && i + 1 < args.Length) shot = args[++i];
            else if (int.TryParse(a, out int n) && n > 0) frames = n;
            else { Console.Error.WriteLine($"usage: Skidfire.Bench.Render [frames] [--synthetic [--stand-in-hud]] [--screenshot FILE.png] [--profile] [--player-hud [WxH]]   (unknown \"{a}\")"); return 2; }
        }
        if (playerHud is var (hw, hh)) return HudRenderBench.Run(frames, hw, hh);
        if (!synthetic) return ArenaRenderBench.Run(frames, 1280, 720, shot, profile);
        IDesktopLayer[]? ui = standIn ? null : [new UiLayer()];
        // The arena's own match HUD, drawn by the game's UI layer.
        return RenderBench.RunInOwnWindow(frames, ui, standIn ? null : () => ArenaHud.Build(), shot);
    }
}
