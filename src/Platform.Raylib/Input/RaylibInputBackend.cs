using Streetline.Platform.Hosting;
using Streetline.Platform.Input;
using Rl = Raylib_cs.Raylib;

namespace Streetline.Platform.Raylib.Input;

/// <summary>Reads the keyboard, mouse and typed characters from the window once per frame.</summary>
public sealed class RaylibInputBackend : IInputBackend
{
    private static readonly Key[] s_keys = [.. Enum.GetValues<Key>().Where(k => k != Key.None)];

    public void Poll(InputState input)
    {
        foreach (var key in s_keys)
        {
            input.SetKey(key, Rl.IsKeyDown((Raylib_cs.KeyboardKey)(int)key));
        }
        var mouse = Rl.GetMousePosition();
        input.SetMousePosition(mouse);
        input.SetMouseButton(MouseButton.Left, Rl.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetMouseButton(MouseButton.Right, Rl.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetMouseButton(MouseButton.Middle, Rl.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        input.AddScroll(Rl.GetMouseWheelMove());
        for (int c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
        {
            if (c <= char.MaxValue)
            {
                input.AddTypedCharacter((char)c);
            }
        }
    }
}
