using Elemorph.Engine.Scenes;
using Elemorph.Engine.Time;
using Elemorph.Engine.Tweening;
using Elemorph.Game.Enemy;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Level;

public sealed partial class Gameplay
{
    private bool _gateOpened;

    // Harmless top-ups come from copies built when the gate opens, so a meal mid-fight builds
    // nothing; the bot's fights take two to twelve of them (more rivals, and long fights tip
    // toward an end instead of stalling), so the reserve holds sixteen.
    private const int HarmlessReserveSize = 16;
    private TemplateReserve? _harmlessReserve;

    /// <summary>Takes an enemy out of the roster and tops up the harmless ones (toward seven) while the arena is not cleared.</summary>
    public void RemoveEnemy(EnemyScript enm)
    {
        if (Enemies.Count > 0)
        {
            Enemies.Remove(enm);
        }
        if (Enemies.Count == 0)
        {
            return;
        }
        int harmless = 0;
        foreach (var e in Enemies)
        {
            if (e.HarmlessEnemy)
            {
                harmless++;
            }
        }
        if (harmless <= 6 && !KilledAllEnemy)
        {
            ReSpawnHarmlessEnemy();
        }
    }

    /// <summary>Creates one harmless enemy at a random way point; it grows in and hunts at once.</summary>
    public void ReSpawnHarmlessEnemy()
    {
        var point = GetWavepoint();
        if (point is null || harlessEnemy is null)
        {
            return;
        }
        _harmlessReserve ??= new TemplateReserve(harlessEnemy, HarmlessReserveSize);
        var clone = _harmlessReserve.Take(SceneObject.Scene, point.Position, System.Numerics.Quaternion.Identity);
        // While the arena door is open a new critter would join the roster without ever passing
        // the door, and the door would never shut: it waits behind it with the arena's own.
        if (enemyDoor.IsAlive() && !enemyDoor!.Shut)
        {
            enemyDoor.HoldUntilShut(clone, 0.6f);
            return;
        }
        clone.Transform.LocalScale = System.Numerics.Vector3.Zero;
        clone.Transform.ScaleTo(0.6f, 0.3f).SetEase(Ease.OutBack);
        var enemy = clone.GetComponent<EnemyScript>();
        if (enemy is not null)
        {
            enemy.chaseMode = true;
        }
    }

    /// <summary>The player has reached the arena: the point label shows and the first roster entries hunt.</summary>
    public void sendEnemy()
    {
        if (!inIOZone)
        {
            // Every creature of the fight may wander and eat at once, the monster recoil, and the
            // reserve's critters join: room for their routines now, so none is made mid-fight.
            ReserveRoutines(2 * (Enemies.Count + HarmlessReserveSize) + 32);
        }
        inIOZone = true;
        StartTipping();
        if (!autoSendEnemy)
        {
            return;
        }
        int sent = 0;
        foreach (var enemy in Enemies)
        {
            enemy.chaseMode = true;
            sent++;
            if (sent >= numberOfEnemiesToSend)
            {
                break;
            }
        }
    }

    /// <summary>One enemy passed the arena door; when all have, the door shuts behind them.</summary>
    public void EnemyEnteredio()
    {
        enemyEntered++;
        if (enemyEntered >= Enemies.Count && enemyDoor.IsAlive())
        {
            enemyDoor!.StopTriggerRegistering();
            enemyDoor.Transform.MoveYTo(1f, 0.4f);
            enemyDoor.ReleaseWaiting();
        }
    }

    /// <summary>Opens the arena door (for animation events and buttons).</summary>
    public void OpenIoDoorForEnemy()
    {
        if (enemyDoor.IsAlive())
        {
            enemyDoor!.Transform.MoveYTo(-1f, 0.4f);
        }
    }

    /// <summary>An enemy died of the player's hits: the player grows.</summary>
    public void EnemyKilledByPlaYer()
    {
        if (_player.IsAlive())
        {
            _player!.PlayerKilledEnemy();
        }
    }

    /// <summary>The real enemies take the player's element and stage, and 0.7 seconds later its size.</summary>
    public void ChangeAllEnemieTypes(ElementType monsterType)
    {
        int rival = 0;
        foreach (var enemy in Enemies)
        {
            if (enemy.HarmlessEnemy || !enemy.IsAlive())
            {
                continue;
            }
            if (i is not null && i._player.IsAlive())
            {
                enemy.MonsterLevel = i._player!.MonsterLevel;
            }
            enemy.ChangeEnemyType(monsterType);
            StrengthenRival(enemy, rival++, _player.IsAlive() ? _player!.Power : 0);
        }
        StartRoutine(scaleEnemies());
    }

    private IEnumerator<Wait> scaleEnemies()
    {
        yield return Wait.Seconds(0.7f);
        if (!_player.IsAlive())
        {
            yield break;
        }
        var scale = _player!.Transform.LocalScale;
        foreach (var enemy in Enemies)
        {
            if (!enemy.HarmlessEnemy && enemy.IsAlive())
            {
                enemy.Transform.LocalScale = enemy.Boss ? scale * BossScale : scale;
            }
        }
    }

    /// <summary>Every registered pickup takes the player's chosen element; the choice labels go.</summary>
    public void changeElementsToPrefferedType(ElementType elementType)
    {
        foreach (var pickup in allElements)
        {
            pickup.ChangeElementType(elementType);
            pickup.PlayBurstEffect();
        }
        if (Choise1?.txt is not null)
        {
            Choise1.txt.Enabled = false;
        }
        if (Choise2?.txt is not null)
        {
            Choise2.txt.Enabled = false;
        }
    }

    /// <summary>
    /// Opens the arena once no pickup of the chosen element is left. Only the first time the
    /// count reaches zero opens the gate and starts the win check; a pickup collected later
    /// would otherwise start a second gate walk and a second win check.
    /// </summary>
    public void CountPrefferedElement()
    {
        if (PlayertypeElement == ElementType.None)
        {
            return;
        }
        int count = 0;
        foreach (var pickup in allElements)
        {
            if (pickup.elementType == PlayertypeElement)
            {
                count++;
            }
        }
        if (count == 0 && !_gateOpened)
        {
            _gateOpened = true;
            if (harlessEnemy is not null)
            {
                _harmlessReserve ??= new TemplateReserve(harlessEnemy, HarmlessReserveSize);
                _harmlessReserve.Fill(SceneObject.Scene, HarmlessReserveSize);
            }
            if (_player.IsAlive())
            {
                _player!.OpenGateEnterIO();
            }
            StartRoutine(CheckWin());
        }
    }
}
