/*
 * Assembles the sound manager object and fills its effect fields by reflection, so a public
 * AudioSource field on SoundManager gets a source playing the effect of the same name.
 */
using BubbleBloom.Content.Sound;
using BubbleBloom.Game.Audio;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

/// <summary>Builds the sound manager: one audio source per effect and the background music, which lives the whole run.</summary>
public static class SoundRig
{
    public static SoundManager Build(SceneBuilder b, SoundLibrary sounds)
    {
        var root = b.Create("SoundManager");
        var manager = root.AddComponent<SoundManager>();
        AudioSource Source(string name, AudioClip clip, bool loop, float volume)
        {
            var source = b.Create(name, root).AddComponent<AudioSource>();
            source.Clip = b.UseSurviving(clip);
            source.Loop = loop;
            source.Volume = volume;
            return source;
        }

        // The music source below starts on entry 0, so TuneCount must be at least 1.
        for (var i = 0; i < SoundLibrary.TuneCount; i++) manager.bgClips.Add(b.UseSurviving(sounds.Tune(i)));
        var music = Source("audio_src_Bg", manager.bgClips[0], loop: true, volume: 0.45f);
        music.PlayOnAwake = true;
        music.IsMusic = true;
        manager.audio_src_Bg = music;

        // A field's name is both its object's name and the lookup key into SoundLibrary, so
        // renaming a field means renaming its effect too.
        foreach (var field in typeof(SoundManager).GetFields())
        {
            if (field.FieldType != typeof(AudioSource) || field.Name == nameof(SoundManager.audio_src_Bg)) continue;
            field.SetValue(manager, Source(field.Name, sounds.Effect(field.Name), SoundLibrary.Loops(field.Name), 0.9f));
        }
        return manager;
    }
}
