namespace Engine;

/// <summary>The familiar static face of the current context's <see cref="AudioMixer"/>.</summary>
public static class AudioListener
{
    /// <summary>Master volume of everything heard, 0 to 1.</summary>
    public static float volume
    {
        get => EngineContext.Current.GetSystem<AudioMixer>().MasterVolume;
        set => EngineContext.Current.GetSystem<AudioMixer>().MasterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}
