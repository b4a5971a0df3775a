namespace SpiralSquad.Platform;

/// <summary>
/// The cache behind a static <c>Instance</c> property: holds one component of the current scene and finds
/// the first one again when the held one was removed or belongs to an older scene, so every new scene
/// (and so every test) starts clean.
/// <code>static readonly SceneSingleton&lt;GameManager&gt; instance = new();
/// public static GameManager? Instance => instance.Get();</code>
/// </summary>
public sealed class SceneSingleton<T> where T : Component
{
    T? cached;

    /// <summary>The held component, or the first active one of the current scene; null when there is none.</summary>
    public T? Get()
    {
        if (!Scene.HasCurrent) return null;
        var scene = Scene.Current;
        if (!cached.Exists() || cached.gameObject.scene != scene) cached = scene.FindFirst<T>();
        return cached;
    }

    /// <summary>Holds <paramref name="value"/> (usually from its own Awake) until it is removed or the scene changes.</summary>
    public void Set(T? value) => cached = value;
}
