namespace Recoil.Engine.Core;

// Scenes, and application events from the host.
public sealed partial class World
{
    public void RegisterScene(Scene scene) => scenes[scene.Name] = scene;

    public void RegisterScene(string name, Action<World> build) => RegisterScene(new Scene(name, build));

    public bool HasScene(string name) => scenes.ContainsKey(name);

    public IEnumerable<string> SceneNames => scenes.Keys;

    /// <summary>Loads a scene at the end of this frame. An unknown name is one error line; the current scene stays.</summary>
    public void LoadScene(string name)
    {
        if (!scenes.ContainsKey(name))
        {
            Log.Error($"Scene \"{name}\" is not registered.");
            return;
        }
        requestedScene = name;
    }

    /// <summary>Loads a scene now, outside a frame: for hosts and tests setting up.</summary>
    public void LoadSceneImmediately(string name)
    {
        if (!scenes.ContainsKey(name)) throw new ArgumentException($"Scene \"{name}\" is not registered.", nameof(name));
        current = this;
        DoLoadScene(name);
        FlushDestroys();
    }

    /// <summary>Raised before a scene's load takes the old scene away: a run starting there is set up first.</summary>
    public event Action<string>? SceneLoading;

    private void DoLoadScene(string name)
    {
        SceneLoading?.Invoke(name);
        foreach (var root in roots)
            if (!root.SurvivesSceneLoad) Destroy(root);
        // Delayed destructions of the old scene's objects die with it.
        delayedDestroys.RemoveAll(static d => d.Target.IsDestroyPending || d.Target.IsDestroyed);
        FlushDestroys();
        ActiveSceneName = name;
        try
        {
            scenes[name].Build(this);
        }
        catch (Exception ex)
        {
            Log.Error($"Scene \"{name}\" failed to build: {ex}");
        }
        SceneLoaded?.Invoke(name);
    }

    // ---------------------------------------------------------------- application

    public void NotifyQuit()
    {
        foreach (var b in quitListeners.ToArray())
            if (!b.IsDestroyed) Guard(b, static x => x.OnApplicationQuit(), nameof(Behaviour.OnApplicationQuit));
    }

    /// <summary>The window's focus changed: the game hears of it at the next frame's input snapshot.</summary>
    public void NotifyFocus(bool focused) => Input.QueueFocus(focused);

    private void DispatchFocus(bool focused)
    {
        foreach (var b in focusListeners.ToArray())
            if (!b.IsDestroyed) Guard(b, x => x.OnApplicationFocus(focused), nameof(Behaviour.OnApplicationFocus));
    }
}
