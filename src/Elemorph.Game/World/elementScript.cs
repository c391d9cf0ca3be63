using Elemorph.Engine.Particles;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Level;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.World;

/// <summary>
/// An element pickup on the route. It shows one of six element models; the player collects the
/// pickups of its own element and loses the others on touch.
/// </summary>
public sealed class elementScript : Component
{
    public ParticleEffect? burstEffect;
    public ParticleEffect? ChangeEffect;
    public ElementType elementType;
    public bool notElement;
    public SceneObject? FireModel;
    public SceneObject? IceModel;
    public SceneObject? EarthModel;
    public SceneObject? AirModel;
    public SceneObject? BatModel;
    public SceneObject? SpiderModel;

    /// <summary>The look of a pickup before the player has chosen an element: no element's colours. Fire's model stands in when unset.</summary>
    public SceneObject? NeutralModel;

    /// <summary>Set once the pickup has been taken, so a second touch in the same step does nothing.</summary>
    public bool Consumed { get; private set; }

    protected override void OnStart()
    {
        ChangeElementType(elementType);
        Gameplay.i?.allElements.Add(this);
    }

    /// <summary>Shows the model of <paramref name="type"/> (None shows the neutral model) and stores the element.</summary>
    public void ChangeElementType(ElementType type)
    {
        FireModel?.SetActive(false);
        IceModel?.SetActive(false);
        EarthModel?.SetActive(false);
        AirModel?.SetActive(false);
        BatModel?.SetActive(false);
        SpiderModel?.SetActive(false);
        NeutralModel?.SetActive(false);
        elementType = type;
        ModelFor(type)?.SetActive(true);
    }

    private SceneObject? ModelFor(ElementType type) => type switch
    {
        ElementType.None => NeutralModel ?? FireModel,
        ElementType.Fire => FireModel,
        ElementType.Water => IceModel,
        ElementType.Earth => EarthModel,
        ElementType.Air => AirModel,
        ElementType.Bat => BatModel,
        ElementType.Spider => SpiderModel,
        _ => null,
    };

    /// <summary>The pickup is collected: it leaves the list, the level recounts, the burst plays where it was.</summary>
    public void gotCollected()
    {
        if (Consumed || !SceneObject.IsAlive())
        {
            return;
        }
        Consumed = true;
        var gameplay = Gameplay.i;
        gameplay?.allElements.Remove(this);
        gameplay?.CountPrefferedElement();
        if (burstEffect.IsAlive())
        {
            burstEffect!.Transform.SetParent(null);
            burstEffect.SceneObject.Destroy(2.5f);
            burstEffect.Play(true);
        }
        SceneObject.Destroy();
    }

    /// <summary>Plays the conversion effect, if the pickup has one.</summary>
    public void PlayBurstEffect()
    {
        if (ChangeEffect.IsAlive())
        {
            ChangeEffect!.Play(true);
        }
    }

    /// <summary>Touched with the wrong element: gone at once, but it stays in the level's list.</summary>
    public void wrong()
    {
        if (Consumed)
        {
            return;
        }
        Consumed = true;
        SceneObject.Destroy();
    }
}
