namespace Twisto.Platform;

/// <summary>A platform service stepped by the frame loop (physics, audio, drawing helpers).</summary>
public interface IEngineSystem
{
    /// <summary>One physics step of fixed length; only the physics system does work here.</summary>
    void FixedStep(float dt) { }

    /// <summary>After late update, before drawing.</summary>
    void PreRender() { }

    /// <summary>A scene is about to be replaced; drop anything that belonged to it.</summary>
    void SceneUnloading(Scene scene) { }

    /// <summary>The engine is ending: let go of anything held outside it (threads, native handles).</summary>
    void Shutdown() { }
}

/// <summary>Runs the engine's frames for one window frame of real time, at a pace of its own.</summary>
public interface IFramePacer
{
    void Advance(float realDt);
}
