/*
 * Draws the pause menu in immediate mode: while the menu is open, each call to Run reads the
 * input, draws the whole menu and returns the choice made in that frame. Open and Close only
 * switch the state that Run checks first. Run does not close the menu after a pick, so its caller
 * must act on the result and call Close.
 */
using System.Numerics;
using Raylib_cs;

namespace Skidfire.Desktop.Shell;

/// <summary>
/// The shell's own pause menu: a dimmed screen, "Paused", and Resume and Quit buttons that answer to
/// the mouse and the keyboard (arrows or Tab to choose, Enter to press, Q to quit).
/// </summary>
internal sealed class PauseMenu
{
    public enum Choice { None, Resume, Quit }

    /// <summary>
    /// The order is tied to ChoiceAt, which maps index 0 to Resume and any other index to Quit; a
    /// new label needs a case there too.
    /// </summary>
    private static readonly string[] Labels = ["Resume", "Quit"];
    private static readonly Color Dim = new(0, 0, 0, 150);
    private static readonly Color Panel = new(0x14, 0x21, 0x3D, 217);
    private static readonly Color ButtonIdle = new(0x2A, 0x3A, 0x5E, 255);
    private static readonly Color ButtonFocus = new(0x2F, 0x80, 0xED, 255);
    private static readonly Color Text = new(255, 255, 255, 255);
    private static readonly Color Hint = new(0xB8, 0xC4, 0xD9, 255);

    /// <summary>
    /// Index into Labels of the highlighted button, shared by keyboard and mouse; Open puts it back
    /// on Resume.
    /// </summary>
    private int focus;

    public bool IsOpen { get; private set; }

    public void Open() { IsOpen = true; focus = 0; }
    public void Close() => IsOpen = false;

    /// <summary>Reads this frame's input, draws the menu, and says what the player picked.</summary>
    public Choice Run()
    {
        if (!IsOpen) return Choice.None;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // Sizes are laid out for a height of 720: a 1080 window gives a scale of 1.5, and anything
        // below 360 stays at 0.5 so the text remains legible.
        float s = Math.Max(0.5f, h / 720f);

        if (Raylib.IsKeyPressed(KeyboardKey.Down) || Raylib.IsKeyPressed(KeyboardKey.Tab)) focus = (focus + 1) % Labels.Length;
        // Adding the length before the modulo keeps the index from going negative: from 0, (0 + 2
        // - 1) % 2 gives 1, the last button.
        if (Raylib.IsKeyPressed(KeyboardKey.Up)) focus = (focus + Labels.Length - 1) % Labels.Length;
        Choice picked = Choice.None;
        if (Raylib.IsKeyPressed(KeyboardKey.Q)) picked = Choice.Quit;
        // Checked after Q, so Enter wins when both go down in one frame; a mouse click in the loop
        // below overrides either.
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) picked = ChoiceAt(focus);

        Raylib.DrawRectangle(0, 0, w, h, Dim);
        float panelW = 360 * s, panelH = 300 * s;
        var panel = new Rectangle((w - panelW) / 2, (h - panelH) / 2, panelW, panelH);
        Raylib.DrawRectangleRounded(panel, 0.12f, 8, Panel);
        Centered("Paused", panel.Y + 28 * s, (int)(48 * s), Text);

        Vector2 mouse = Raylib.GetMousePosition();
        float bw = 240 * s, bh = 52 * s;
        for (int i = 0; i < Labels.Length; i++)
        {
            var r = new Rectangle((w - bw) / 2, panel.Y + 104 * s + i * (bh + 16 * s), bw, bh);
            bool hover = Raylib.CheckCollisionPointRec(mouse, r);
            // Hover takes the focus only while the mouse moves; otherwise a pointer resting on a
            // button would undo each arrow key press.
            if (hover && Raylib.GetMouseDelta() != Vector2.Zero) focus = i;
            if (hover && Raylib.IsMouseButtonReleased(MouseButton.Left)) picked = ChoiceAt(i);
            Raylib.DrawRectangleRounded(r, 0.3f, 8, i == focus ? ButtonFocus : ButtonIdle);
            Centered(Labels[i], r.Y + (bh - 28 * s) / 2, (int)(28 * s), Text);
        }
        Centered("Esc resume   Q quit", panel.Y + panelH - 36 * s, (int)(20 * s), Hint);
        return picked;
    }

    private static Choice ChoiceAt(int index) => index == 0 ? Choice.Resume : Choice.Quit;

    private static void Centered(string text, float y, int size, Color color)
    {
        int width = Raylib.MeasureText(text, size);
        Raylib.DrawText(text, (Raylib.GetScreenWidth() - width) / 2, (int)y, size, color);
    }
}
