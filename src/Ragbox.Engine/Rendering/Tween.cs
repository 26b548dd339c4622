using System.Numerics;
using Ragbox.Engine.Core;

namespace Ragbox.Engine.Rendering;

/// <summary>
/// Animation triggers: named clips that scale, shift, turn, fade or tint the entity for a
/// moment, such as a pop when an item lands or a flash when a button is pressed.
/// <see cref="SetTrigger"/> starts a clip from its beginning (again, if it is already playing).
/// Several clips may play at once; their effects combine.
///
/// Clips work over base values: the entity's local scale, position and rotation and the colour
/// of a <see cref="SpriteRenderer"/> or <see cref="UiElement"/> on the same entity, taken when
/// a clip first touches them. While any playing clip animates a value the tween owns it; once
/// none does, the base value is written back exactly. Runs in game time.
/// </summary>
public sealed class Tween : Component
{
    /// <summary>The clips this tween can play; a trigger starts the first one with that name.</summary>
    public List<TweenClip> Clips = new();

    [Transient] private float[] times = [];
    [Transient] private bool[] playing = [];
    [Transient] private int playingCount;
    [Transient] private TweenChannels owned;
    [Transient] private bool bound;
    [Transient] private SpriteRenderer? sprite;
    [Transient] private UiElement? ui;
    [Transient] private Vector2 baseScale;
    [Transient] private Vector2 basePosition;
    [Transient] private float baseRotation;
    [Transient] private Rgba baseSpriteColor;
    [Transient] private Rgba baseUiColor;
    [Transient] private Rgba baseTextColor;

    public Tween Add(TweenClip clip)
    {
        Clips.Add(clip);
        return this;
    }

    /// <summary>Starts the named clip from its beginning. An unknown name, or an inactive tween, does nothing.</summary>
    public void SetTrigger(string name)
    {
        int i = IndexOf(name);
        if (i < 0 || !IsActiveAndEnabled) return;
        EnsureState();
        if (!playing[i]) playingCount++;
        playing[i] = true;
        times[i] = 0;
        Apply();
    }

    public bool IsPlaying(string name)
    {
        int i = IndexOf(name);
        return i >= 0 && i < playing.Length && playing[i];
    }

    /// <summary>True while any clip plays.</summary>
    public bool IsAnyPlaying => playingCount > 0;

    /// <summary>Ends every clip now and gives back the base values.</summary>
    public void StopAll()
    {
        if (playingCount == 0) return;
        Array.Clear(playing);
        playingCount = 0;
        Apply();
    }

    protected internal override void Update()
    {
        if (playingCount == 0) return;
        float dt = Scene.Time.DeltaTime;
        for (int i = 0; i < playing.Length; i++)
        {
            if (!playing[i]) continue;
            var clip = Clips[i];
            float t = times[i] + dt;
            if (t >= clip.Length)
            {
                if (clip.Loop && clip.Length > 0) t %= clip.Length;
                else
                {
                    playing[i] = false;
                    playingCount--;
                }
            }
            times[i] = t;
        }
        Apply();
    }

    protected internal override void OnDisable() => StopAll();

    private int IndexOf(string name)
    {
        for (int i = 0; i < Clips.Count; i++)
            if (string.Equals(Clips[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private void EnsureState()
    {
        // Clips are usually set up before the first trigger; grow only if more were added since.
        if (times.Length >= Clips.Count) return;
        Array.Resize(ref times, Clips.Count);
        Array.Resize(ref playing, Clips.Count);
    }

    private void Apply()
    {
        var e = Entity;
        if (!bound)
        {
            bound = true;
            sprite = e.GetComponent<SpriteRenderer>();
            ui = e.GetComponent<UiElement>();
        }

        var want = TweenChannels.None;
        for (int i = 0; i < playing.Length; i++)
            if (playing[i]) want |= Clips[i].Channels;
        Release(e, owned & ~want);
        Capture(e, want & ~owned);
        owned = want;
        if (want == TweenChannels.None) return;

        var scale = Vector2.One;
        var offset = Vector2.Zero;
        float turn = 0;
        var tint = Vector4.One;
        for (int i = 0; i < playing.Length; i++)
        {
            if (!playing[i]) continue;
            float time = times[i];
            foreach (ref readonly var track in Clips[i].Tracks)
            {
                var v = track.Evaluate(time);
                switch (track.Property)
                {
                    case TweenProperty.Scale: scale *= new Vector2(v.X, v.Y); break;
                    case TweenProperty.Offset: offset += new Vector2(v.X, v.Y); break;
                    case TweenProperty.Rotation: turn += v.X; break;
                    case TweenProperty.Alpha: tint.W *= v.X; break;
                    case TweenProperty.Tint: tint *= v; break;
                }
            }
        }

        if ((want & TweenChannels.Scale) != 0) e.LocalScale = baseScale * scale;
        if ((want & TweenChannels.Offset) != 0) e.LocalPosition = basePosition + offset;
        if ((want & TweenChannels.Rotation) != 0) e.LocalRotation = baseRotation + turn;
        if ((want & TweenChannels.Color) != 0)
        {
            if (sprite != null) sprite.Color = Tinted(baseSpriteColor, tint);
            if (ui != null)
            {
                ui.Color = Tinted(baseUiColor, tint);
                ui.TextColor = Tinted(baseTextColor, tint);
            }
        }
    }

    private void Capture(Entity e, TweenChannels fresh)
    {
        if ((fresh & TweenChannels.Scale) != 0) baseScale = e.LocalScale;
        if ((fresh & TweenChannels.Offset) != 0) basePosition = e.LocalPosition;
        if ((fresh & TweenChannels.Rotation) != 0) baseRotation = e.LocalRotation;
        if ((fresh & TweenChannels.Color) != 0)
        {
            if (sprite != null) baseSpriteColor = sprite.Color;
            if (ui != null)
            {
                baseUiColor = ui.Color;
                baseTextColor = ui.TextColor;
            }
        }
    }

    private void Release(Entity e, TweenChannels done)
    {
        if ((done & TweenChannels.Scale) != 0) e.LocalScale = baseScale;
        if ((done & TweenChannels.Offset) != 0) e.LocalPosition = basePosition;
        if ((done & TweenChannels.Rotation) != 0) e.LocalRotation = baseRotation;
        if ((done & TweenChannels.Color) != 0)
        {
            if (sprite != null) sprite.Color = baseSpriteColor;
            if (ui != null)
            {
                ui.Color = baseUiColor;
                ui.TextColor = baseTextColor;
            }
        }
    }

    private static Rgba Tinted(Rgba c, Vector4 tint) => new(c.R * tint.X, c.G * tint.Y, c.B * tint.Z, c.A * tint.W);
}
