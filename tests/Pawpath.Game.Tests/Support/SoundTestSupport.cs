using Pawpath.Engine;

namespace Pawpath.Game.Tests.Sound;

/// <summary>In-memory preferences for every test and helpers to read what reached the sound device.</summary>
public abstract class SoundTestBase : GameTestBase
{
    protected SoundTestBase(bool audioReady = true) : base(audioReady: audioReady) => Preferences.Reset();

    public override void Dispose()
    {
        base.Dispose();
        Preferences.Reset();
    }

    protected List<string> playedNames() => backend.Audio.Played.Select(p => p.Clip.Name).ToList();

    protected int playedCount(string name) => backend.Audio.Played.Count(p => p.Clip.Name == name);

    protected static AudioClip clip(string name, float length = 0.2f) => new(name, length, null);
}

/// <summary>A folder under the system temp path, removed on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public string path { get; } = Path.Combine(Path.GetTempPath(), "pawpath-sound-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(path);

    public void Dispose()
    {
        try { Directory.Delete(path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Runs an action during its object's Update, for things that must happen inside one frame.</summary>
internal sealed class InFrame : Component
{
    public Action? onUpdate;

    protected override void Update()
    {
        var action = onUpdate;
        onUpdate = null;
        action?.Invoke();
    }
}

internal sealed class EventCounter<T> : Quillmar.EventListener<T>
{
    public int count;

    public void OnEvent(T newEvent) => count++;
}
