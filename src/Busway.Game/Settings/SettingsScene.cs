using System.Globalization;
using Busway.Game.Common;
using Busway.Game.Puzzle.Look;
using Busway.Game.Screens;
using Busway.Platform.Audio;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Input;
using Busway.Platform.Mathematics;
using Busway.Platform.Scenes;
using Busway.Platform.UI;

namespace Busway.Game.Settings;

/// <summary>
/// The settings screen: the audio settings (a select button and a slider each for music and
/// sound), the window, the colour-symbol switch of the puzzle, the steering mode, the graphics
/// quality and the driving keys with remapping.
/// </summary>
public static class SettingsScene
{
    public const string Title = "Settings";
    public const string MusicLabel = "Music";
    public const string SoundLabel = "Sound";
    public const string WindowLabel = "Window";
    public const string FullscreenLabel = "Fullscreen";
    public const string SymbolsLabel = "Colour symbols in the puzzle";
    public const string ChangeLabel = "Change";
    public const string ResetKeysLabel = "Reset keys";
    public const float MusicSliderStart = 0.8f;
    public const float SoundSliderStart = 0.8f;

    /// <summary>The driving actions the player can remap.</summary>
    public static readonly string[] DrivingActions = ["Accelerate", "Brake", "SteerLeft", "SteerRight", "Horn", "Pause"];

    public static void Register(SceneCatalogue catalogue) => catalogue.Add(SceneNames.Settings, Build);

    private static void Build(Engine engine, Scene scene)
    {
        var flow = ScreenFlow.Of(engine);
        var canvas = MenuLook.Screen(engine, "Settings");
        var click = engine.Create("Settings Click").AddComponent(new AudioSource { Clip = MenuSounds.Click });
        var buttons = new List<Button>();

        var sound = UiFactory.Panel(canvas, "Sound Card", Placement.At(UiAnchor.TopLeft, 24f, 104f, 600f, 250f), MenuLook.Card, cornerRadius: 22f);
        Caption(sound, "Sound", 16f);
        var audio = engine.Create("AudioSystem").AddComponent(new AudioSystem
        {
            MusicClip = MenuMusic.Of(engine).Source,
            SoundClip = click,
        });
        var musicButton = UiFactory.Button(sound, "Music Button", MusicLabel, Placement.At(UiAnchor.TopLeft, 20f, 60f, 150f, 56f), () => audio.Button(1), MenuLook.Quiet, 26f);
        audio.Music = UiFactory.Slider(sound, "Music Slider", Placement.At(UiAnchor.TopLeft, 200f, 74f, 300f, 28f), 0f, 1f, MusicSliderStart);
        var soundButton = UiFactory.Button(sound, "Sound Button", SoundLabel, Placement.At(UiAnchor.TopLeft, 20f, 136f, 150f, 56f), () => audio.Button(2), MenuLook.Quiet, 26f);
        audio.Sound = UiFactory.Slider(sound, "Sound Slider", Placement.At(UiAnchor.TopLeft, 200f, 150f, 300f, 28f), 0f, 1f, SoundSliderStart);
        var musicValue = UiFactory.Text(sound, "Music Value", string.Empty, Placement.At(UiAnchor.TopLeft, 516f, 66f, 70f, 44f), 26f, MenuLook.Gold, TextAlignment.Left);
        var soundValue = UiFactory.Text(sound, "Sound Value", string.Empty, Placement.At(UiAnchor.TopLeft, 516f, 142f, 70f, 44f), 26f, MenuLook.Gold, TextAlignment.Left);
        var hint = UiFactory.Text(sound, "Sound Hint", "Pick Music or Sound, then move its slider.", Placement.At(UiAnchor.TopLeft, 20f, 204f, 560f, 30f), 22f, MenuLook.Muted, TextAlignment.Left);
        engine.Create("Audio Look").AddComponent(new AudioLook
        {
            Audio = audio,
            MusicButton = musicButton,
            SoundButton = soundButton,
            MusicValue = musicValue,
            SoundValue = soundValue,
            Hint = hint,
        });
        buttons.Add(musicButton);
        buttons.Add(soundButton);

        var game = UiFactory.Panel(canvas, "Game Card", Placement.At(UiAnchor.TopRight, -24f, 104f, 620f, 250f), MenuLook.Card, cornerRadius: 22f);
        Caption(game, "Display and play", 16f);
        var display = engine.Services.Find<IDisplayMode>();
        var window = UiFactory.Button(game, "Window Button", WindowLabel, Placement.At(UiAnchor.TopLeft, 20f, 60f, 150f, 50f), () => display?.SetFullscreen(false), MenuLook.Quiet, 24f);
        var full = UiFactory.Button(game, "Fullscreen Button", FullscreenLabel, Placement.At(UiAnchor.TopLeft, 180f, 60f, 180f, 50f), () => display?.SetFullscreen(true), MenuLook.Quiet, 24f);
        window.Interactable = full.Interactable = display is not null;
        buttons.Add(window);
        buttons.Add(full);
        var quality = UiFactory.Text(game, "Quality", QualityText(engine), Placement.At(UiAnchor.TopLeft, 380f, 60f, 230f, 50f), 20f, MenuLook.Muted, TextAlignment.Left);
        quality.Wrap = true;
        UiFactory.Toggle(game, "Symbols Toggle", SymbolsLabel, Placement.At(UiAnchor.TopLeft, 20f, 124f, 560f, 40f), ColorSymbol.SymbolsOn(engine), on => engine.Store.SetInt(ColorSymbol.SettingKey, on ? 1 : 0), 24f);
        UiFactory.Text(game, "Steering Caption", "Steering", Placement.At(UiAnchor.TopLeft, 20f, 186f, 120f, 44f), 24f, MenuLook.Muted, TextAlignment.Left);
        var modes = new (string Label, int Mode)[] { ("Wheel", ControlModeSetting.SteeringWheel), ("Arrows", ControlModeSetting.TouchButtons), ("Tilt", ControlModeSetting.Gyro) };
        var modeButtons = new List<(Button, int)>();
        void Mark()
        {
            var current = MenuServices.ControlMode(engine).MobileControlMode;
            foreach (var (b, m) in modeButtons)
            {
                b.TargetGraphic!.Color = m == current ? MenuLook.Play : MenuLook.Quiet;
            }
        }

        for (var i = 0; i < modes.Length; i++)
        {
            var mode = modes[i].Mode;
            var b = UiFactory.Button(game, modes[i].Label + " Button", modes[i].Label, Placement.At(UiAnchor.TopLeft, 140f + (i * 150f), 182f, 138f, 50f), () => MenuServices.ControlMode(engine).MobileControlMode = mode, MenuLook.Quiet, 24f);
            b.OnClick.AddListener(Mark);
            modeButtons.Add((b, mode));
            buttons.Add(b);
        }

        Mark();

        var keys = UiFactory.Panel(canvas, "Keys Card", Placement.At(UiAnchor.Top, 0f, 366f, 1232f, 254f), MenuLook.Card, cornerRadius: 22f);
        Caption(keys, "Driving keys", 12f);
        var remapper = engine.Create("Key Remapper").AddComponent(new KeyRemapper());
        for (var i = 0; i < DrivingActions.Length; i++)
        {
            var action = DrivingActions[i];
            var col = i % 2;
            var row = i / 2;
            var x = 20f + (col * 610f);
            var y = 54f + (row * 66f);
            UiFactory.Text(keys, action + " Name", InputActions.Words(action), Placement.At(UiAnchor.TopLeft, x, y, 130f, 50f), 22f, Color.White, TextAlignment.Left);
            var label = UiFactory.Text(keys, action + " Keys", string.Empty, Placement.At(UiAnchor.TopLeft, x + 128f, y, 350f, 50f), 16f, MenuLook.Gold, TextAlignment.Left);
            remapper.Rows.Add((action, label));
            var change = UiFactory.Button(keys, action + " Change", ChangeLabel, Placement.At(UiAnchor.TopLeft, x + 480f, y + 2f, 110f, 46f), () => remapper.Change(action), MenuLook.Action, 22f);
            buttons.Add(change);
        }

        buttons.Add(UiFactory.Button(keys, "Reset Keys Button", ResetKeysLabel, Placement.At(UiAnchor.TopRight, -20f, 10f, 170f, 40f), remapper.ResetAll, MenuLook.Quiet, 22f));

        foreach (var b in buttons)
        {
            b.OnClick.AddListener(click.Play);
        }

        MenuLook.Header(canvas, Title, () => flow.Back());

        // While a key is being captured, Esc cancels the capture, not the screen, and Enter is a key like any other.
        var focus = MenuLook.Focus(engine, "Settings");
        focus.Suspended = () => remapper.Busy;
    }

    private static string QualityText(Engine engine)
    {
        var device = engine.Device;
        var level = device.QualityLevel;
        var name = level >= 0 && level < device.QualityNames.Count ? device.QualityNames[level] : level.ToString(CultureInfo.InvariantCulture);
        return string.Create(CultureInfo.InvariantCulture, $"Graphics: {name}, set from {device.SystemMemoryMegabytes} MB of memory");
    }

    private static void Caption(Component parent, string text, float y)
    {
        var t = UiFactory.Text(parent, text + " Caption", text, Placement.At(UiAnchor.TopLeft, 20f, y, 500f, 36f), 28f, Color.White, TextAlignment.Left);
        t.Bold = true;
    }

    /// <summary>Shows which slider is selected and the two values in per cent.</summary>
    public sealed class AudioLook : Behaviour
    {
        public AudioSystem? Audio;
        public Button? MusicButton;
        public Button? SoundButton;
        public Text? MusicValue;
        public Text? SoundValue;
        public Text? Hint;
        private int _s = -1;
        private int _music = -1;
        private int _sound = -1;

        protected override void OnUpdate()
        {
            if (Audio is null)
            {
                return;
            }

            if (_s != Audio.S)
            {
                _s = Audio.S;
                MusicButton!.TargetGraphic!.Color = _s == 1 ? MenuLook.Play : MenuLook.Quiet;
                SoundButton!.TargetGraphic!.Color = _s == 2 ? MenuLook.Play : MenuLook.Quiet;
                Hint!.Value = _s switch
                {
                    1 => "Music selected: its slider sets the music volume.",
                    2 => "Sound selected: its slider sets the sound volume.",
                    _ => "Pick Music or Sound, then move its slider.",
                };
            }

            _music = Show(Audio.Music, MusicValue, _music);
            _sound = Show(Audio.Sound, SoundValue, _sound);
        }

        private static int Show(Slider? slider, Text? text, int shown)
        {
            if (slider is null || text is null)
            {
                return shown;
            }

            var pct = (int)MathF.Round(slider.Value * 100f);
            if (pct != shown)
            {
                text.Value = pct.ToString(CultureInfo.InvariantCulture) + "%";
            }

            return pct;
        }
    }
}
