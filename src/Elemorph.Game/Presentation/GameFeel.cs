using System.Globalization;
using System.Numerics;
using Elemorph.Engine.Cameras;
using Elemorph.Engine.Particles;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Ui;

namespace Elemorph.Game.Presentation;

/// <summary>
/// The level's feedback at its big moments: evolution (a flash of the monster, "EVOLVED!", a
/// camera punch), a meal ("+N" floating up, the eater squashed), a hit on the monster (a red
/// flash, its number shaking, a small shake), a pickup of the wrong element (a red "WRONG!"), a
/// barrel blast (a shake and debris). Everything is pooled and made when the level is built, so
/// the frame loop allocates nothing; every shake and punch goes through the camera system, which
/// asks the player's screen-shake choice.
/// </summary>
public sealed class GameFeel : Component
{
    public const float FloatSeconds = 0.9f;
    public const float FloatRise = 1.6f;
    public const float SquashSeconds = 0.28f;
    public const float FlashSeconds = 0.14f;
    public const float EvolvedSeconds = 1.3f;
    public const float LabelShakeSeconds = 0.4f;

    public static readonly Color Gain = new(1f, 0.9f, 0.3f);
    public static readonly Color Refusal = new(1f, 0.3f, 0.25f);
    public static readonly Color HitTint = new(1f, 0.35f, 0.3f);
    public static readonly Color EvolveTint = new(1.6f, 1.6f, 1.6f);

    /// <summary>The pooled floating labels (each a label object whose child canvas holds the text).</summary>
    public Transform[] floaters = [];
    public Text? evolvedLabel;
    public ParticleEffect? debris;

    private float[] _floatAge = [];
    private Vector3[] _floatFrom = [];
    private readonly Transform?[] _squashed = new Transform?[8];
    private readonly float[] _squashAge = new float[8];
    private readonly List<MeshRenderer> _flashing = new(64);
    private float _flashLeft;
    private float _evolvedAge = float.MaxValue;
    private Transform? _shakenLabel;
    private Vector3 _shakenHome;
    private float _labelShakeLeft;
    // A meal's "+N" texts are made once for the process, so no meal of a fight formats one.
    private static readonly string[] Gains = [.. Enumerable.Range(0, 256).Select(n => "+" + n.ToString(CultureInfo.InvariantCulture))];
    private int _nextFloater;

    /// <summary>The level's feedback, if it has one.</summary>
    public static GameFeel? Of(Component component)
    {
        var feel = component.Slots.Get<GameFeel>();
        return feel.IsAlive() ? feel : null;
    }

    protected override void OnCreated() => Slots.Set(this);

    protected override void OnStart()
    {
        _floatAge = new float[floaters.Length];
        _floatFrom = new Vector3[floaters.Length];
        Array.Fill(_floatAge, float.MaxValue);
        var spreader = LabelSpreader.Of(this);
        foreach (var f in floaters)
        {
            f.SceneObject.SetActive(false);
            spreader?.Add(f, f.SceneObject.GetComponentInChildren<Text>(includeInactive: true), LabelSpreader.FloatRank);
        }
        evolvedLabel?.SceneObject.SetActive(false);
    }

    /// <summary>The monster (or a rival) reached a new stage.</summary>
    public void Evolved(SceneObject creature, bool isPlayer)
    {
        if (!isPlayer)
        {
            return;
        }
        Flash(creature, EvolveTint);
        this.Cameras.Punch(7f, 0.5f);
        this.Cameras.Shake(0.25f, 0.12f);
        if (evolvedLabel is not null)
        {
            evolvedLabel.SceneObject.SetActive(true);
            _evolvedAge = 0f;
        }
    }

    /// <summary>A creature ate and gained <paramref name="gained"/> power.</summary>
    public void Ate(Transform eater, int gained, bool isPlayer)
    {
        Squash(eater);
        if (isPlayer)
        {
            Float(eater.Position + new Vector3(0f, 2.2f * MathF.Max(1f, eater.LocalScale.Y * 0.8f), 0f), GainText(gained), Gain);
        }
    }

    /// <summary>The monster was hit: it flashes red, its number shakes, the view jolts a little.</summary>
    public void PlayerHit(SceneObject player, Transform? numberLabel)
    {
        Flash(player, HitTint);
        this.Cameras.Shake(0.18f, 0.1f);
        // The text shakes inside its canvas, which the label spreader places.
        var canvas = numberLabel is { ChildCount: > 0 } && numberLabel.GetChild(0).ChildCount > 0 ? numberLabel.GetChild(0).GetChild(0) : null;
        if (canvas is not null)
        {
            if (_labelShakeLeft <= 0f || !ReferenceEquals(canvas, _shakenLabel))
            {
                _shakenLabel = canvas;
                _shakenHome = canvas.LocalPosition;
            }
            _labelShakeLeft = LabelShakeSeconds;
        }
    }

    /// <summary>The monster touched a pickup of another element: it is refused, plainly.</summary>
    public void WrongPickup(Vector3 at)
    {
        Float(at + new Vector3(0f, 2f, 0f), "WRONG!", Refusal);
        this.Cameras.Shake(0.15f, 0.08f);
    }

    /// <summary>A barrel went off: debris flies and the view shakes.</summary>
    public void Blast(Vector3 at)
    {
        this.Cameras.Shake(0.45f, 0.35f);
        if (debris.IsAlive())
        {
            debris!.Transform.Position = at + new Vector3(0f, 0.5f, 0f);
            debris.Play(true);
        }
    }

    /// <summary>Shows <paramref name="text"/> floating up from <paramref name="at"/>; the oldest floating label is reused when all are up.</summary>
    public void Float(Vector3 at, string text, Color color)
    {
        if (floaters.Length == 0)
        {
            return;
        }
        int k = _nextFloater;
        _nextFloater = (_nextFloater + 1) % floaters.Length;
        var label = floaters[k];
        var txt = label.SceneObject.GetComponentInChildren<Text>(includeInactive: true);
        if (txt is not null)
        {
            txt.Value = text;
            txt.Color = color;
        }
        _floatFrom[k] = at;
        _floatAge[k] = 0f;
        label.Position = at;
        label.SceneObject.SetActive(true);
    }

    private static string GainText(int gained)
    {
        if ((uint)gained < (uint)Gains.Length)
        {
            return Gains[gained];
        }
        return "+" + gained.ToString(CultureInfo.InvariantCulture);
    }

    private void Squash(Transform creature)
    {
        Transform? forms = null;
        for (int k = 0; k < creature.ChildCount && forms is null; k++)
        {
            var child = creature.GetChild(k);
            if (child.SceneObject.Name == "Forms")
            {
                forms = child;
            }
        }
        if (forms is null)
        {
            return;
        }
        int slot = -1;
        for (int k = 0; k < _squashed.Length; k++)
        {
            if (ReferenceEquals(_squashed[k], forms) || (slot < 0 && !_squashed[k].IsAlive()))
            {
                slot = k;
            }
        }
        if (slot < 0)
        {
            slot = 0;
        }
        _squashed[slot] = forms;
        _squashAge[slot] = 0f;
    }

    private void Flash(SceneObject creature, Color tint)
    {
        EndFlash();
        creature.GetComponentsInChildren(_flashing);
        for (int k = 0; k < _flashing.Count; k++)
        {
            _flashing[k].Tint = tint;
        }
        _flashLeft = FlashSeconds;
    }

    private void EndFlash()
    {
        for (int k = 0; k < _flashing.Count; k++)
        {
            if (_flashing[k].IsAlive())
            {
                _flashing[k].Tint = Color.White;
            }
        }
        _flashing.Clear();
    }

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        var cam = this.Cameras.Main;
        for (int k = 0; k < floaters.Length; k++)
        {
            if (_floatAge[k] > FloatSeconds)
            {
                continue;
            }
            _floatAge[k] += dt;
            var label = floaters[k];
            if (_floatAge[k] > FloatSeconds)
            {
                label.SceneObject.SetActive(false);
                continue;
            }
            float t = _floatAge[k] / FloatSeconds;
            label.Position = _floatFrom[k] + new Vector3(0f, FloatRise * (1f - (1f - t) * (1f - t)), 0f);
            if (cam.IsAlive())
            {
                label.Forward = cam!.Transform.Forward;
            }
        }
        for (int k = 0; k < _squashed.Length; k++)
        {
            var forms = _squashed[k];
            if (forms is null)
            {
                continue;
            }
            _squashAge[k] += dt;
            if (!forms.IsAlive() || _squashAge[k] >= SquashSeconds)
            {
                if (forms.IsAlive())
                {
                    forms.LocalScale = Vector3.One;
                }
                _squashed[k] = null;
                continue;
            }
            float s = MathF.Sin(MathF.PI * _squashAge[k] / SquashSeconds);
            forms.LocalScale = new Vector3(1f + 0.22f * s, 1f - 0.18f * s, 1f + 0.22f * s);
        }
        if (_flashLeft > 0f)
        {
            _flashLeft -= dt;
            if (_flashLeft <= 0f)
            {
                EndFlash();
            }
        }
        if (_labelShakeLeft > 0f && _shakenLabel.IsAlive())
        {
            _labelShakeLeft -= dt;
            float a = _labelShakeLeft > 0f ? 14f * (_labelShakeLeft / LabelShakeSeconds) : 0f;
            _shakenLabel!.LocalPosition = _shakenHome + new Vector3(MathF.Sin(_labelShakeLeft * 90f) * a, 0f, 0f);
        }
        if (evolvedLabel is not null && _evolvedAge <= EvolvedSeconds)
        {
            _evolvedAge += dt;
            float t = _evolvedAge / EvolvedSeconds;
            // Pops in past its size, settles, then fades.
            float pop = t < 0.15f ? 0.6f + 2.9f * t : 1f + 0.08f * MathF.Max(0f, 1f - (t - 0.15f) * 6f);
            evolvedLabel.Transform.LocalScale = new Vector3(pop, pop, 1f);
            evolvedLabel.Color = evolvedLabel.Color.WithAlpha(t < 0.7f ? 1f : MathF.Max(0f, (1f - t) / 0.3f));
            if (_evolvedAge > EvolvedSeconds)
            {
                evolvedLabel.SceneObject.SetActive(false);
            }
        }
    }
}
