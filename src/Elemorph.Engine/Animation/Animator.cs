using System.Numerics;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on this object and its parts: one current state per
/// layer, bool parameters, transitions with crossfades, and events delivered to the
/// <see cref="IAnimationEventReceiver"/> components of this object. Sampled once a frame in the
/// animator phase; a disabled animator neither advances nor samples.
/// </summary>
public sealed partial class Animator : Component
{
    private AnimatorController? _controller;
    private CompiledController? _compiled;
    private LayerRuntime[] _layers = [];
    private bool[] _bools = [];
    private bool _bound;
    private Transform?[] _parts = [];
    private Vector3[] _bindPosition = [];
    private Vector3[] _bindEuler = [];
    private Vector3[] _bindScale = [];
    private Vector3[] _positionOffset = [];
    private Vector3[] _rotationOffset = [];
    private Vector3[] _scaleFactor = [];

    // Each part's turn as last written, and the angles it came from: a part whose angles hold
    // (a jaw at rest, a wing while walking) is not turned from angles again every frame.
    private Vector3[] _writtenEuler = [];
    private Quaternion[] _writtenRotation = [];

    /// <summary>The controller to play; setting another puts the parts back in their bind pose and starts every layer in its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
            {
                return;
            }
            RestoreBindPose();
            _controller = value;
            _compiled = value?.Compiled;
            Setup();
        }
    }

    /// <summary>Multiplies the speed of every layer.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Runs on real time (menus that animate while the game is paused).</summary>
    public bool RealTime { get; set; }

    /// <summary>Raised for every event fired, after the receivers.</summary>
    public event Action<AnimationEvent>? EventFired;

    /// <summary>How many layers the controller has (0 without one).</summary>
    public int LayerCount => _layers.Length;

    /// <summary>A stable hash of a state or parameter name; the same in every run.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // FNV-1a over UTF-16 units: string.GetHashCode changes between runs.
        uint h = 2166136261;
        foreach (char ch in name)
        {
            h ^= ch;
            h *= 16777619;
        }
        return unchecked((int)h);
    }

    /// <summary>Jumps to <paramref name="stateName"/> on <paramref name="layer"/> now (restarting it), at <paramref name="normalizedTime"/>.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (!TryLayer(layer, stateName))
        {
            return;
        }
        if (!_compiled!.Layers[layer].StateByName.TryGetValue(stateName, out int state))
        {
            Log.Warning($"Animator on '{SceneObject.Path}': layer {layer} has no state '{stateName}'.");
            return;
        }
        Enter(layer, state, normalizedTime, crossfade: 0f, fromPlay: true);
    }

    /// <summary>Like <see cref="Play(string,int,float)"/>, with a state hash from <see cref="StringToHash"/>.</summary>
    public void Play(int stateHash, int layer = 0, float normalizedTime = 0f)
    {
        if (!TryLayer(layer, null))
        {
            return;
        }
        if (!_compiled!.Layers[layer].StateByHash.TryGetValue(stateHash, out int state))
        {
            Log.Warning($"Animator on '{SceneObject.Path}': layer {layer} has no state with hash {stateHash}.");
            return;
        }
        Enter(layer, state, normalizedTime, crossfade: 0f, fromPlay: true);
    }

    /// <summary>Sets a bool parameter by its hash; an unknown one is ignored.</summary>
    public void SetBool(int id, bool value)
    {
        if (_compiled is not null && _compiled.ParameterByHash.TryGetValue(id, out int p))
        {
            _bools[p] = value;
        }
    }

    /// <summary>Sets a bool parameter by name; an unknown one is ignored.</summary>
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    /// <summary>A bool parameter by its hash; false when unknown.</summary>
    public bool GetBool(int id) => _compiled is not null && _compiled.ParameterByHash.TryGetValue(id, out int p) && _bools[p];

    /// <summary>A bool parameter by name; false when unknown.</summary>
    public bool GetBool(string name) => GetBool(StringToHash(name));

    /// <summary>Name of the current state of <paramref name="layer"/>, or null without a controller.</summary>
    public string? CurrentStateName(int layer)
    {
        if (_compiled is null || (uint)layer >= (uint)_layers.Length || _layers[layer].State < 0)
        {
            return null;
        }
        return _compiled.Layers[layer].States[_layers[layer].State].Name;
    }

    /// <summary>Time in the current state over its clip length; may pass 1 (looping clips count passes).</summary>
    public float NormalizedTime(int layer)
    {
        if (_compiled is null || (uint)layer >= (uint)_layers.Length || _layers[layer].State < 0)
        {
            return 0f;
        }
        ref var l = ref _layers[layer];
        return l.Time / _compiled.Layers[layer].States[l.State].Length;
    }

    /// <summary>True while <paramref name="layer"/> crossfades into its current state.</summary>
    public bool IsInTransition(int layer) => (uint)layer < (uint)_layers.Length && _layers[layer].FromState >= 0;

    /// <summary>The weight a layer's offsets are added with; 0 for a layer that does not exist.</summary>
    public float GetLayerWeight(int layer) => (uint)layer < (uint)_layers.Length ? _layers[layer].Weight : 0f;

    /// <summary>Sets a layer's weight (not finite: 0); a layer that does not exist is ignored.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if ((uint)layer < (uint)_layers.Length)
        {
            _layers[layer].Weight = float.IsFinite(weight) ? weight : 0f;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnCreated() => this.Animators.Register(this);

    /// <inheritdoc/>
    protected internal override void OnDestroyed() => this.Animators.Unregister(this);

    /// <inheritdoc/>
    protected internal override void OnEnable() => this.Animators.LiveChanged();

    /// <inheritdoc/>
    protected internal override void OnDisable() => this.Animators.LiveChanged();

    // The message is only built when there is something to warn about: a play is a per-hit call.
    private bool TryLayer(int layer, string? stateName)
    {
        if (_compiled is null)
        {
            Log.Warning($"Animator on '{SceneObject.Path}' has no controller to {What(stateName)}.");
            return false;
        }
        if ((uint)layer >= (uint)_layers.Length)
        {
            Log.Warning($"Animator on '{SceneObject.Path}' has no layer {layer} to {What(stateName)}.");
            return false;
        }
        return true;
    }

    private static string What(string? stateName) => stateName is null ? "play a state" : "play '" + stateName + "'";

    private void Setup()
    {
        _bound = false;
        if (_compiled is null)
        {
            _layers = [];
            _bools = [];
            return;
        }
        _bools = new bool[_compiled.Parameters.Length];
        _layers = new LayerRuntime[_compiled.Layers.Length];
        for (int i = 0; i < _layers.Length; i++)
        {
            _layers[i].Weight = _compiled.Layers[i].Weight;
            _layers[i].State = -1;
            _layers[i].FromState = -1;
            int d = _compiled.Layers[i].DefaultState;
            if (d >= 0)
            {
                Enter(i, d, 0f, 0f, fromPlay: true);
            }
        }
        int n = _compiled.PartPaths.Length;
        _parts = new Transform?[n];
        _bindPosition = new Vector3[n];
        _bindEuler = new Vector3[n];
        _bindScale = new Vector3[n];
        _positionOffset = new Vector3[n];
        _rotationOffset = new Vector3[n];
        _scaleFactor = new Vector3[n];
        _writtenEuler = new Vector3[n];
        _writtenRotation = new Quaternion[n];
    }

    private void Enter(int layer, int state, float normalizedTime, float crossfade, bool fromPlay)
    {
        ref var l = ref _layers[layer];
        var cs = _compiled!.Layers[layer].States[state];
        if (crossfade > 0f && l.State >= 0)
        {
            l.FromState = l.State;
            l.FromTime = l.Time;
            l.FadeElapsed = 0f;
            l.FadeDuration = crossfade;
        }
        else
        {
            l.FromState = -1;
        }
        float n = float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) : 0f;
        l.State = state;
        l.Time = n * cs.Length;
        l.PreviousNormalized = n;
        l.FireInclusive = true;
        // A Play is sampled at exactly the asked time in this frame's animator phase.
        l.SkipAdvance = fromPlay;
        l.Entries++;
    }

    private struct LayerRuntime
    {
        public int State;
        public float Time;
        public float PreviousNormalized;
        public bool FireInclusive;
        public bool SkipAdvance;
        public int Entries;
        public float Weight;
        public int FromState;
        public float FromTime;
        public float FadeElapsed;
        public float FadeDuration;
    }
}
