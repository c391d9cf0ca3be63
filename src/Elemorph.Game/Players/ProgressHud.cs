using System.Globalization;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Ui;
using Elemorph.Game.Content.Creatures;
using Elemorph.Game.Level;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Players;

/// <summary>
/// The HUD's progress, from the first tap: on the lane, how many pickups of the monster's element
/// it has collected of those in the level; throughout, a bar that fills toward the next stage
/// (pickups on the lane, power in the arena) with the stage beside it. Texts are formatted only
/// when their numbers change.
/// </summary>
public sealed class ProgressHud : Component
{
    public Player? player;
    public SceneObject? root;
    public Text? pickupsLabel;
    public Slider? evolutionBar;
    public Text? stageLabel;

    private int _collected = -1;
    private int _total = -1;
    private int _stage = -1;
    private float _pulseAge = float.MaxValue;
    private Engine.Rendering.Color _countColour;

    /// <summary>How long the count's pulse lasts, and how much larger it swells.</summary>
    public const float PulseSeconds = 0.5f;
    public const float PulseSwell = 0.3f;

    /// <summary>Whether the count is pulsing now.</summary>
    public bool Pulsing => _pulseAge < PulseSeconds;

    /// <summary>Own-element pickups collected and in the level (collected plus still lying), as shown.</summary>
    public (int Collected, int Total) Pickups => (_collected, _total);

    protected override void OnStart() => root?.SetActive(false);

    protected override void OnLateUpdate()
    {
        var gameplay = Gameplay.i;
        if (!player.IsAlive() || gameplay is null || root is null)
        {
            return;
        }
        bool show = player!.StartGame && !player.isDead;
        if (root.ActiveSelf != show)
        {
            root.SetActive(show);
        }
        if (!show)
        {
            return;
        }
        var element = gameplay.PlayertypeElement;
        bool lane = element != ElementType.None && !gameplay.inIOZone;
        if (pickupsLabel is not null)
        {
            if (pickupsLabel.SceneObject.ActiveSelf != lane)
            {
                pickupsLabel.SceneObject.SetActive(lane);
            }
            if (lane)
            {
                ShowPickups(gameplay, pickupsLabel);
                PulseStep(pickupsLabel);
            }
        }
        int stage = player.MonsterLevel;
        bool last = stage >= StageModels.StageCount - 1;
        if (evolutionBar is not null)
        {
            evolutionBar.MaxValue = 1f;
            evolutionBar.Value = last ? 1f : Fill(player, lane);
        }
        if (stageLabel is not null && stage != _stage)
        {
            _stage = stage;
            stageLabel.Value = last ? "MAX" : StageText(stage);
        }
    }

    /// <summary>Swells the pickup count once, in gold, to draw the eye to it.</summary>
    public void Pulse()
    {
        if (!Pulsing && pickupsLabel is not null)
        {
            _countColour = pickupsLabel.Color;
        }
        _pulseAge = 0f;
    }

    private void PulseStep(Text label)
    {
        if (_pulseAge > PulseSeconds)
        {
            return;
        }
        _pulseAge += Clock.DeltaTime;
        float t = Math.Clamp(_pulseAge / PulseSeconds, 0f, 1f);
        float swell = t >= 1f ? 0f : MathF.Sin(t * MathF.PI);
        float s = 1f + PulseSwell * swell;
        label.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
        label.Color = Engine.Rendering.Color.Lerp(_countColour, Content.Screens.Gold, swell);
    }

    private void ShowPickups(Gameplay gameplay, Text label)
    {
        int lying = gameplay.PickupsLeft();
        int collected = player!.collectedPoints;
        int total = collected + lying;
        if (collected != _collected || total != _total)
        {
            _collected = collected;
            _total = total;
            label.Value = collected.ToString(CultureInfo.InvariantCulture) + " / " + total.ToString(CultureInfo.InvariantCulture) + " COLLECTED";
        }
    }

    // The stages' texts are made once: the end walk takes the monster back down its stages.
    private static readonly string[] StageTexts = [.. Enumerable.Range(1, StageModels.StageCount).Select(n => "STAGE " + n.ToString(CultureInfo.InvariantCulture))];

    private static string StageText(int stage) =>
        (uint)stage < (uint)StageTexts.Length ? StageTexts[stage] : "STAGE " + (stage + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Toward the next stage: the lane's pickups before the first evolution, else the power between two thresholds.</summary>
    public static float Fill(Player player, bool lane)
    {
        float step = Math.Max(1, player.IncreaseEvolutionPoint);
        float power = Math.Clamp((player.Power - (player.EvolutionThreshold - step)) / step, 0f, 1f);
        if (player.MonsterLevel == 0 && lane)
        {
            return Math.Max(power, Math.Clamp(player.collectedPoints / (float)PickupsToEvolve, 0f, 1f));
        }
        return power;
    }
}
