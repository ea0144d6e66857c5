using Streetline.Platform.Scenes;

namespace Streetline.Platform.Core;

/// <summary>
/// A service the frame loop drives beside the components (physics, tweening, audio, interface). Each hook runs
/// right after the component phase of the same name; all do nothing unless overridden. Main thread only.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Lower runs first within each hook.</summary>
    int Order => 0;

    /// <summary>After input is read, before the physics steps.</summary>
    void FrameStart()
    {
    }

    /// <summary>After every component's FixedUpdate, once per physics step.</summary>
    void FixedStep()
    {
    }

    /// <summary>After the last physics step of the frame.</summary>
    void AfterFixedSteps()
    {
    }

    void Update()
    {
    }

    void LateUpdate()
    {
    }

    void EndOfFrame()
    {
    }

    /// <summary>Before the objects of a replaced scene are destroyed.</summary>
    void SceneUnloading(Scene scene)
    {
    }
}
