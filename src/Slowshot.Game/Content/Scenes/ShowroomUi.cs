using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Content.Audio;

namespace Slowshot.Game.Content.Scenes;

/// <summary>
/// The showroom's UI panel, a living example of the UI layer: buttons that click and count, a charge
/// bar and a cooldown sweep that fill with the count, the shop's reward labels (Chinese included), and
/// a scrolling list of guns. Laid out on the 1280×720 reference canvas.
/// </summary>
public static class ShowroomUi
{
    public const int PanelX = 24;
    public const int PanelY = 24;
    public const int PanelWidth = 440;
    public const int PanelHeight = 640;

    /// <summary>Rows in the scroll list.</summary>
    public const int ListRows = 16;

    /// <summary>Clicks that fill the charge bar.</summary>
    public const int ClicksToFill = 10;

    public static Color PanelColor => Color.FromBytes(PanelColorBytes.R, PanelColorBytes.G, PanelColorBytes.B);

    public static (byte R, byte G, byte B) PanelColorBytes => (28, 36, 60);

    /// <summary>The reward labels of the shop, drawn as they stand.</summary>
    public static IReadOnlyList<string> RewardLabels { get; } = new[] { "+5 药品", "+3 手榴弹", "100  金币" };

    /// <summary>Adds the panel, its event system and its click sound to the showroom scene.</summary>
    public static void Build(Scene scene)
    {
        _ = scene;
        var canvas = Ui.CreateCanvas("ShowroomCanvas", sortOrder: 10);
        var panel = Ui.CreateRectTopLeft("Panel", canvas.Transform, PanelX, PanelY, PanelWidth, PanelHeight);
        // Corners of 12 px on the 440 px wide panel.
        Ui.AddImage(panel, PanelColor, Sprite.RoundedRect(24f / PanelWidth));
        var sound = panel.GameObject.AddComponent<AudioSource>();
        sound.Clip = SoundLibrary.Shared.Click;
        var counter = panel.GameObject.AddComponent<ShowroomCounter>();

        var title = Ui.CreateRectTopLeft("Title", panel.Transform, 16f, 8f, 260f, 32f);
        Ui.AddText(title, "Showroom", 26, Color.White);

        var countRect = Ui.CreateRectTopLeft("Count", panel.Transform, 16f, 46f, 408f, 28f);
        counter.Label = Ui.AddText(countRect, "Clicks: 0", 20, new Color(0.75f, 0.82f, 1f));

        var row = Ui.CreateRectTopLeft("Buttons", panel.Transform, 16f, 82f, 408f, 56f);
        var rowLayout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        rowLayout.Spacing = 12f;
        rowLayout.ControlChildWidth = true;
        rowLayout.ControlChildHeight = true;
        var clickRect = Ui.CreateRectTopLeft("ClickButton", row.Transform, 0f, 0f, 100f, 56f);
        var click = Ui.CreateButton(clickRect, "Click", new Color(0.35f, 0.6f, 1f), new Color(0.12f, 0.3f, 0.75f));
        click.OnClick.AddListener(counter.Add);
        var resetRect = Ui.CreateRectTopLeft("ResetButton", row.Transform, 0f, 0f, 100f, 56f);
        var reset = Ui.CreateButton(resetRect, "Reset", new Color(1f, 0.45f, 0.4f), new Color(0.7f, 0.15f, 0.15f));
        reset.OnClick.AddListener(counter.Reset);

        var barBack = Ui.CreateRectTopLeft("ChargeBar", panel.Transform, 16f, 152f, 340f, 24f);
        Ui.AddImage(barBack, new Color(0.08f, 0.1f, 0.18f), Sprite.RoundedRect(1f));
        var barFill = Ui.CreateRect("Fill", barBack.Transform, Vector2.Zero, Vector2.Zero);
        barFill.Stretch();
        var fill = Ui.AddImage(barFill, new Color(0.3f, 0.9f, 0.45f), Sprite.RoundedRect(1f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        counter.Bar = fill;

        var sweepRect = Ui.CreateRectTopLeft("Cooldown", panel.Transform, 376f, 142f, 44f, 44f);
        var sweep = Ui.AddImage(sweepRect, Color.White, Sprite.Medkit());
        sweep.Type = ImageType.Filled;
        sweep.FillMethod = FillMethod.Radial360;
        sweep.FillOrigin = Image.Radial360Top;
        sweep.FillAmount = 0f;
        counter.Sweep = sweep;

        var icons = new[] { Sprite.Medkit(), Sprite.Grenade(), Sprite.Coin() };
        for (var i = 0; i < RewardLabels.Count; i++)
        {
            var reward = Ui.CreateRectTopLeft($"Reward{i}", panel.Transform, 16f, 192f + (i * 44f), 408f, 40f);
            Ui.AddImage(reward, new Color(0.16f, 0.2f, 0.32f), Sprite.RoundedRect(0.4f));
            var icon = Ui.CreateRectTopLeft("Icon", reward.Transform, 6f, 4f, 32f, 32f);
            Ui.AddImage(icon, Color.White, icons[i]);
            var label = Ui.CreateRectTopLeft("Label", reward.Transform, 48f, 0f, 350f, 40f);
            Ui.AddText(label, RewardLabels[i], 24, new Color(1f, 0.9f, 0.55f));
        }

        var listRect = Ui.CreateRectTopLeft("GunList", panel.Transform, 16f, 330f, 408f, 294f);
        Ui.AddImage(listRect, new Color(0.1f, 0.13f, 0.22f), Sprite.RoundedRect(0.05f));
        var list = Ui.CreateVerticalScrollView(listRect, spacing: 4f, padding: RectOffset.All(6f));
        for (var i = 0; i < ListRows; i++)
        {
            var rowRect = Ui.CreateRect($"Row{i + 1}", list.Content!.Transform, new Vector2(0f, 1f), new Vector2(100f, 40f), default, new Vector2(0f, 1f));
            var shade = i % 2 == 0 ? new Color(0.22f, 0.27f, 0.42f) : new Color(0.18f, 0.22f, 0.36f);
            Ui.AddImage(rowRect, shade, Sprite.RoundedRect(0.3f));
            var pick = rowRect.GameObject.AddComponent<Button>();
            var number = i + 1;
            pick.OnClick.AddListener(() => counter.Pick(number));
            var text = Ui.CreateLabel("Label", rowRect.Transform, $"Gun {number}", 20, Color.White);
            text.RectTransform.Stretch(left: 12f);
        }
    }
}

/// <summary>Counts the showroom's clicks, shows the count on its label and bar, plays the click, and runs the cooldown sweep.</summary>
public sealed class ShowroomCounter : Component
{
    /// <summary>Real seconds the cooldown sweep takes to come round.</summary>
    public const float SweepSeconds = 3f;

    private string _pickedText = string.Empty;

    public int Clicks { get; private set; }

    /// <summary>The list row picked last (0 for none).</summary>
    public int PickedRow { get; private set; }

    public Text? Label { get; set; }

    public Image? Bar { get; set; }

    public Image? Sweep { get; set; }

    public void Add()
    {
        Clicks++;
        Show();
        PlayClick();
    }

    public void Reset()
    {
        Clicks = 0;
        Show();
        PlayClick();
    }

    public void Pick(int row)
    {
        PickedRow = row;
        _pickedText = $"  ·  picked Gun {row}";
        Show();
        PlayClick();
    }

    private void Show()
    {
        if (Label is not null)
        {
            Label.Value = $"Clicks: {Clicks}{_pickedText}";
        }
        var level = Math.Min(Clicks, ShowroomUi.ClicksToFill) / (float)ShowroomUi.ClicksToFill;
        if (Bar is not null)
        {
            Bar.FillAmount = level;
        }
    }

    protected override void Update()
    {
        if (Sweep is not null)
        {
            // The medkit's cooldown comes round on real time, as a locked button's does in a mission.
            Sweep.FillAmount = Time.UnscaledTime % SweepSeconds / SweepSeconds;
        }
    }

    private void PlayClick()
    {
        var source = GetComponent<AudioSource>();
        if (source is not null && source.IsActiveAndEnabled)
        {
            source.PlayOneShot(source.Clip);
        }
        // A little pop on the panel's title shows the click landed, on real time so a pause does not hold it.
        var title = Transform.Find("Title")?.GameObject.GetComponent<RectTransform>();
        if (title is not null)
        {
            Tween.CancelAll(title);
            title.Scale = new Vector2(1.12f, 1.12f);
            Tween.Scale(title, Vector3.One, 0.25f).SetEase(Ease.OutBack).UseUnscaledTime();
        }
    }
}
