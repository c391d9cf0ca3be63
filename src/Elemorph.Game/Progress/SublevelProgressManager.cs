using Elemorph.Engine.Scenes;
using Elemorph.Game.Level;

namespace Elemorph.Game.Progress;

/// <summary>Shows one of three sub-level layouts of an environment, chosen by the stored counter.</summary>
public sealed class SublevelProgressManager : Component
{
    /// <summary>The objects shown by one sub-level, and the ones every application hides.</summary>
    public sealed class LevelObjects
    {
        public List<SceneObject> objectsActive = [];
        public List<SceneObject> objectsUnactive = [];

        public IReadOnlyList<SceneObject> ObjectsActive => objectsActive;

        public IReadOnlyList<SceneObject> ObjectsUnactive => objectsUnactive;
    }

    public LevelObjects[] levelObjects = [];

    protected override void OnStart() => SetObjects();

    public int GetLastInt() => Settings.GetInt(StoredKeys.LastLevelProgressINT, StoredKeys.LastLevelProgressINTDefault);

    public void SetObjects()
    {
        switch (GetLastInt())
        {
            case 1:
                LoadFirst();
                break;
            case 2:
                LoadSecond();
                break;
            case 3:
                LoadThird();
                break;
        }
    }

    public void LoadFirst() => Apply(chosen: 0, firstOther: 1, secondOther: 2);

    public void LoadSecond() => Apply(chosen: 1, firstOther: 0, secondOther: 2);

    public void LoadThird() => Apply(chosen: 2, firstOther: 0, secondOther: 1);

    // The two other entries are cleared first, in ascending order, each with its shown list before
    // its hidden list; then the chosen entry's shown list goes on and its hidden list off.
    // An array with fewer than three entries is an authoring fault: missing entries are skipped.
    private void Apply(int chosen, int firstOther, int secondOther)
    {
        SetAll(Entry(firstOther)?.objectsActive, false);
        SetAll(Entry(firstOther)?.objectsUnactive, false);
        SetAll(Entry(secondOther)?.objectsActive, false);
        SetAll(Entry(secondOther)?.objectsUnactive, false);
        SetAll(Entry(chosen)?.objectsActive, true);
        SetAll(Entry(chosen)?.objectsUnactive, false);
    }

    private LevelObjects? Entry(int index) => index < levelObjects.Length ? levelObjects[index] : null;

    private static void SetAll(List<SceneObject>? objects, bool active)
    {
        if (objects is null)
        {
            return;
        }
        foreach (var o in objects)
        {
            if (o.IsAlive())
            {
                o.SetActive(active);
            }
        }
    }
}
