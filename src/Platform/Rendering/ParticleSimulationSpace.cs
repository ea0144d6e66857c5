namespace Streetline.Platform.Rendering;

/// <summary>Whether live particles follow the system's object (Local) or stay where they were born (World).</summary>
public enum ParticleSimulationSpace
{
    Local = 0,
    World = 1,
}
