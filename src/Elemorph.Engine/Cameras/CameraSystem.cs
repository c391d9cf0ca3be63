using System.Numerics;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Time;

namespace Elemorph.Engine.Cameras;

/// <summary>
/// Live camera choice, blends and shake, once a frame before drawing. Each frame (after the
/// animators) the active, enabled virtual camera of highest priority is live (ties go to the one
/// most recently activated); when it changes, the main camera eases from its old pose to the new
/// one over <see cref="DefaultBlend"/> seconds. With no virtual camera the main camera keeps its own transform.
/// </summary>
public sealed class CameraSystem
{
    private readonly FrameClock _clock;
    private readonly SceneManager _scenes;
    private readonly List<VirtualCamera> _virtualCameras = [];
    private int _stamp;
    private Camera? _main;
    private int _mainSceneLoad = -1;
    private VirtualCamera? _live;
    private Vector3 _blendFromPosition;
    private Quaternion _blendFromRotation = Quaternion.Identity;
    private float _blendFromFov;
    private float _blendElapsed;
    private float _blendDuration;
    private Vector3 _appliedShake;
    private float _shakeDuration;
    private float _shakeRemaining;
    private float _shakeAmplitude;
    private float _shakeTime;
    private float _appliedPunch;
    private float _punchDuration;
    private float _punchRemaining;
    private float _punchDegrees;

    internal CameraSystem(FrameClock clock, SceneManager scenes)
    {
        _clock = clock;
        _scenes = scenes;
    }

    /// <summary>Seconds of an ease-in-out blend between live cameras.</summary>
    public float DefaultBlend { get; set; } = 1f;

    /// <summary>The virtual camera whose pose the main camera takes (or blends toward).</summary>
    public VirtualCamera? Live => _live.Live();

    /// <summary>Whether the main camera is easing between two live cameras.</summary>
    public bool IsBlending => _blendDuration > 0f && _blendElapsed < _blendDuration;

    /// <summary>The camera tagged "MainCamera", else the first camera of the active scene.</summary>
    public Camera? Main
    {
        get
        {
            if (!_main.IsAlive() || !_main!.SceneObject.ActiveInHierarchy || _mainSceneLoad != _scenes.LoadCount)
            {
                _main = FindMain();
                _mainSceneLoad = _scenes.LoadCount;
            }
            return _main;
        }
    }

    /// <summary>
    /// Whether shakes and punches may move the camera (the player's screen-shake choice, which the
    /// runtime wires in). Every shake and punch asks it when it starts and every frame it runs, so
    /// turning it off also stops one under way. Null allows them.
    /// </summary>
    public Func<bool>? ShakeAllowed { get; set; }

    private bool MayShake => ShakeAllowed?.Invoke() ?? true;

    /// <summary>The offset the running shake puts on the main camera this frame (zero when none).</summary>
    public Vector3 ShakeOffset => _appliedShake;

    /// <summary>The degrees the running punch takes off the main camera's field of view this frame (zero when none).</summary>
    public float PunchOffset => _appliedPunch;

    /// <summary>Shakes the main camera for <paramref name="seconds"/>, fading out; the desktop's stand-in for vibration.</summary>
    public void Shake(float seconds, float amplitude = 0.15f)
    {
        if (seconds <= 0f || float.IsNaN(seconds) || !MayShake)
        {
            return;
        }
        // A new shake during a running one keeps the stronger and the longer of the two.
        _shakeAmplitude = _shakeRemaining > 0f ? MathF.Max(amplitude, _shakeAmplitude) : amplitude;
        _shakeRemaining = MathF.Max(_shakeRemaining, seconds);
        _shakeDuration = _shakeRemaining;
    }

    /// <summary>Whether a shake is still running.</summary>
    public bool IsShaking => _shakeRemaining > 0f;

    /// <summary>
    /// A camera punch: the view zooms in by <paramref name="degrees"/> of field of view at once
    /// and eases back over <paramref name="seconds"/> (a big moment's kick, not a shake).
    /// </summary>
    public void Punch(float degrees, float seconds)
    {
        if (seconds <= 0f || !float.IsFinite(seconds) || !float.IsFinite(degrees) || !MayShake)
        {
            return;
        }
        _punchDegrees = _punchRemaining > 0f ? MathF.Max(degrees, _punchDegrees) : degrees;
        _punchRemaining = seconds;
        _punchDuration = seconds;
    }

    internal int NextStamp() => ++_stamp;

    internal void Register(VirtualCamera camera)
    {
        if (!_virtualCameras.Contains(camera))
        {
            _virtualCameras.Add(camera);
        }
    }

    internal void Unregister(VirtualCamera camera) => _virtualCameras.Remove(camera);

    internal void Resolve()
    {
        var main = Main;
        if (main is null)
        {
            _appliedShake = Vector3.Zero;
            return;
        }
        var mt = main.Transform;
        if (_appliedShake != Vector3.Zero)
        {
            mt.Position -= _appliedShake;
            _appliedShake = Vector3.Zero;
        }
        if (_appliedPunch != 0f)
        {
            main.FieldOfView += _appliedPunch;
            _appliedPunch = 0f;
        }
        float dt = _clock.DeltaTime;

        var best = PickLive();
        if (best != _live.Live())
        {
            if (_live.IsAlive() && best is not null && DefaultBlend > 0f)
            {
                _blendFromPosition = mt.Position;
                _blendFromRotation = mt.Rotation;
                _blendFromFov = main.FieldOfView;
                _blendElapsed = 0f;
                _blendDuration = DefaultBlend;
            }
            else
            {
                _blendDuration = 0f;
            }
            _live = best;
        }

        if (best is not null)
        {
            Pose(best, dt, out var position, out var rotation);
            if (IsBlending)
            {
                _blendElapsed += dt;
                float t = MathUtil.Clamp01(_blendElapsed / _blendDuration);
                float e = t * t * (3f - 2f * t);
                position = Vector3.Lerp(_blendFromPosition, position, e);
                rotation = Quaternion.Normalize(Quaternion.Slerp(_blendFromRotation, rotation, e));
                main.FieldOfView = MathUtil.Lerp(_blendFromFov, best.FieldOfView, e);
                if (t >= 1f)
                {
                    _blendDuration = 0f;
                }
            }
            else
            {
                main.FieldOfView = best.FieldOfView;
            }
            if (KeepClear(best, ref position))
            {
                var dir = best.LookAt!.Position + best.LookAtOffset - position;
                if (dir.LengthSquared() > 1e-10f)
                {
                    rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
                }
            }
            mt.SetPositionAndRotation(position, rotation);
        }

        bool allowed = MayShake;
        ApplyShake(mt, allowed);
        ApplyPunch(main, allowed);
    }

    private void ApplyPunch(Camera main, bool allowed)
    {
        if (_punchRemaining <= 0f)
        {
            return;
        }
        _punchRemaining = allowed ? _punchRemaining - _clock.UnscaledDeltaTime : 0f;
        if (_punchRemaining <= 0f)
        {
            _punchRemaining = 0f;
            return;
        }
        float t = _punchRemaining / MathF.Max(_punchDuration, 1e-4f);
        _appliedPunch = _punchDegrees * t * t;
        main.FieldOfView -= _appliedPunch;
    }

    private void ApplyShake(Transform mt, bool allowed)
    {
        if (_shakeRemaining <= 0f)
        {
            return;
        }
        if (!allowed)
        {
            _shakeRemaining = 0f;
            return;
        }
        float dt = _clock.UnscaledDeltaTime;
        _shakeRemaining -= dt;
        _shakeTime += dt;
        if (_shakeRemaining <= 0f)
        {
            _shakeRemaining = 0f;
            return;
        }
        // Smooth pseudo-noise from incommensurate sines: no draw from the game's random sequence.
        float fade = _shakeRemaining / MathF.Max(_shakeDuration, 1e-4f);
        float a = _shakeAmplitude * fade;
        float t = _shakeTime * 40f;
        var local = new Vector3(MathF.Sin(t * 1.13f) + MathF.Sin(t * 2.71f) * 0.5f, MathF.Sin(t * 1.57f + 1f) + MathF.Sin(t * 3.07f) * 0.5f, 0f) * (a / 1.5f);
        _appliedShake = Vector3.Transform(local, mt.Rotation);
        mt.Position += _appliedShake;
    }

    private VirtualCamera? PickLive()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _virtualCameras.Count; i++)
        {
            var c = _virtualCameras[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp))
            {
                best = c;
            }
        }
        return best;
    }

    private static void Pose(VirtualCamera cam, float dt, out Vector3 position, out Quaternion rotation)
    {
        var t = cam.Transform;
        var desired = cam.Follow.IsAlive() ? cam.Follow!.Position + cam.FollowOffset : t.Position;
        if (!cam.HasState || cam.Damping <= 0f)
        {
            cam.StatePosition = desired;
            cam.HasState = true;
        }
        else
        {
            float k = 1f - MathF.Exp(-dt * 3f / cam.Damping);
            cam.StatePosition = Vector3.Lerp(cam.StatePosition, desired, k);
        }
        position = cam.StatePosition;
        if (cam.LookAt.IsAlive())
        {
            var dir = cam.LookAt!.Position + cam.LookAtOffset - position;
            rotation = dir.LengthSquared() > 1e-10f ? MathUtil.LookRotation(dir, Vector3.UnitY) : t.Rotation;
        }
        else
        {
            rotation = t.Rotation;
        }
        // The virtual camera's own transform shows where it is, as other engines do.
        if (cam.Follow.IsAlive() || cam.LookAt.IsAlive())
        {
            t.SetPositionAndRotation(position, rotation);
        }
    }

    /// <summary>
    /// Moves <paramref name="position"/> out of the live camera's keep-out sphere around its
    /// look-at target and up to its floor height; true when it moved (and has a target to face).
    /// Blends and sudden moves of the target (a teleport, a snap back) could otherwise put the
    /// camera inside the target or under the ground.
    /// </summary>
    private static bool KeepClear(VirtualCamera cam, ref Vector3 position)
    {
        var p = position;
        var target = cam.LookAt.IsAlive() ? cam.LookAt : null;
        float reach = 0f;
        if (target is not null && cam.MinTargetDistance > 0f)
        {
            var s = target.LossyScale;
            reach = cam.MinTargetDistance * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            var away = p - target.Position;
            float len = away.Length();
            if (len < reach)
            {
                // Straight on top of it: back off behind and above it.
                var dir = len > 1e-5f ? away / len : Vector3.Normalize(Vector3.UnitY - target.Forward);
                p = target.Position + dir * reach;
            }
        }
        if (p.Y < cam.MinHeight)
        {
            p.Y = cam.MinHeight;
            if (target is not null && reach > 0f)
            {
                // Raised to the floor it may be too close again: keep the distance across the ground.
                var c = target.Position;
                float dy = p.Y - c.Y;
                float across = MathF.Sqrt(MathF.Max(0f, reach * reach - dy * dy));
                var flat = new Vector2(p.X - c.X, p.Z - c.Z);
                float flatLen = flat.Length();
                if (flatLen < across)
                {
                    var back = flatLen > 1e-5f ? flat / flatLen : -Vector2.Normalize(new Vector2(target.Forward.X, target.Forward.Z) + new Vector2(0f, 1e-6f));
                    p.X = c.X + back.X * across;
                    p.Z = c.Z + back.Y * across;
                }
            }
        }
        if (p == position)
        {
            return false;
        }
        position = p;
        return target is not null;
    }

    private Camera? FindMain()
    {
        Camera? first = null;
        var roots = _scenes.Active.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = Search(roots[i], ref first);
            if (found is not null)
            {
                return found;
            }
        }
        if (first is not null)
        {
            return first;
        }
        roots = _scenes.Persistent.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = Search(roots[i], ref first);
            if (found is not null)
            {
                return found;
            }
        }
        return first;
    }

    private static Camera? Search(SceneObject obj, ref Camera? first)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }
        var cam = obj.GetComponent<Camera>();
        if (cam is not null && cam.Enabled)
        {
            if (obj.CompareTag(Camera.MainCameraTag))
            {
                return cam;
            }
            first ??= cam;
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            var found = Search(obj.Transform.GetChild(i).SceneObject, ref first);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }
}
