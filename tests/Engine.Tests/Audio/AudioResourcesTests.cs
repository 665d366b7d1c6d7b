/*
 * Checks audio clips as assets of the game's own content: lookup by path, loading a whole folder,
 * and clips referenced from template JSON. The constructor resets the resource root before each
 * test, so the lookups depend on the shipped files being present. The template test follows a clip
 * from JSON through the stored template and its instance back to JSON.
 */
using Engine;

namespace Engine.Tests.Audio;

public sealed class AudioResourcesTests : AudioFixture
{
    public AudioResourcesTests() => Resources.Root = null!;   // the game's own content

    [Fact]
    public void Sound_LoadsByPathWithoutExtension_AndIsShared()
    {
        var click = Resources.Load<AudioClip>("Sounds/Click");
        Assert.NotNull(click);
        // Different casing must give the very same instance, so the lookup ignores case and
        // caches.
        Assert.Same(click, Resources.Load<AudioClip>("sounds/click"));
        Assert.Equal("Sounds/Click", click.ResourcePath);
        Assert.Null(Resources.Load<AudioClip>("Sounds/NoSuchSound"));
    }

    [Fact]
    public void MusicFolder_LoadsEveryTrackInOrder()
    {
        var tracks = Resources.LoadAll<AudioClip>("Music");
        Assert.Equal(["Music_0", "Music_1"], tracks.Select(t => t.Name));
        Assert.All(tracks, t => Assert.Equal(2, t.Channels));
    }

    [Fact]
    public void TemplateSource_KeepsItsClipAndSettings_AndPlaysOnceInstantiated()
    {
        var template = Template.FromJson("""
            {
              "template": 1,
              "root": {
                "name": "Jingle",
                "components": [
                  { "type": "AudioSource", "fields": { "clip": {"asset": "Sounds/Win"}, "loop": true, "volume": 0.5, "pitch": 1.25, "playOnAwake": true } }
                ]
              }
            }
            """);
        Assert.NotNull(template);
        var stored = template.GetComponent<AudioSource>()!;
        Assert.False(stored.IsPlaying);                  // a template hears nothing
        Assert.Same(Resources.Load<AudioClip>("Sounds/Win"), stored.Clip);

        var source = EngineObject.Instantiate(template).GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        Assert.Equal((true, 0.5f, 1.25f), (source.Loop, source.Volume, source.Pitch));
        // The clip is written back as its asset path, which is what lets saved templates find it
        // again.
        Assert.Contains("\"asset\": \"Sounds/Win\"", Template.ToJson(source.SceneObject), StringComparison.Ordinal);
    }
}
