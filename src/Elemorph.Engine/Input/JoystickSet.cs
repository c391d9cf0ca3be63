namespace Elemorph.Engine.Input;

/// <summary>The enabled virtual joysticks of a run, in the order they were enabled; the user interface samples them once it has seen the pointer.</summary>
internal sealed class JoystickSet
{
    private readonly List<VirtualJoystick> _joysticks = [];

    public int Count => _joysticks.Count;

    public VirtualJoystick this[int index] => _joysticks[index];

    public void Add(VirtualJoystick joystick)
    {
        if (!_joysticks.Contains(joystick))
        {
            _joysticks.Add(joystick);
        }
    }

    public void Remove(VirtualJoystick joystick) => _joysticks.Remove(joystick);
}
