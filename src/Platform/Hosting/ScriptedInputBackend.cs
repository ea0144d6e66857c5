using Streetline.Platform.Input;

namespace Streetline.Platform.Hosting;

/// <summary>Input from a script, frame by frame, optionally on top of another backend (a real device).</summary>
public sealed class ScriptedInputBackend(InputScript script, Func<long> frame, IInputBackend? inner = null) : IInputBackend
{
    public InputScript Script { get; } = script;

    public void Poll(InputState input)
    {
        inner?.Poll(input);
        Script.Apply(frame(), input);
    }
}
