/*
 * Lays out the settings screen in code, one card at a time, and wires its controls to services
 * that live elsewhere. Register hands Build to the scene catalogue; Build asks three card builders
 * for their panels, places those by the height their rows came to, then adds the header and
 * keyboard focus. The builders share one list of buttons, which Build walks at the end to give
 * each the click sound. After that the work is done by callbacks and by two components updated per
 * frame: KeyRemapper, which captures keys, and AudioLook, which mirrors the audio state into texts
 * and colours.
 */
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
    /// <summary>
    /// Lies on the sliders' 0 to 1 scale, so AudioLook would show it as 80%.
    /// </summary>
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
        // Filled by the three card builders. The symbols toggle and the header's back action are
        // not put in it, so the loop below adds no click to them.
        var buttons = new List<Button>();

        // The sound card and the display card side by side under the header, as tall as the
        // taller one's rows need, and the keys card below them.
        var sound = SoundCard(engine, canvas, click, buttons);
        var game = DisplayCard(engine, canvas, buttons);
        var (keys, remapper) = KeysCard(engine, canvas, buttons);
        var margins = new UiPadding(24f, 104f, 24f, 0f);
        var cards = UiStack.Vertical(margins, spacing: 12f);
        // Rows must be complete before Extent is read, so placement comes after the card builders
        // have returned. Taking the larger extent gives both upper cards the same height.
        var band = MathF.Max(sound.Rows.Extent, game.Rows.Extent);
        cards.Add(600f, band).ApplyTo(sound.Card.RectTransform);
        UiStack.Horizontal(margins, fromEnd: true).Add(620f, band).ApplyTo(game.Card.RectTransform);
        // The width equals the two upper cards together with the 12 between them: 600 + 12 + 620 =
        // 1232. Change one of these and the others need to follow.
        cards.Add(1232f, keys.Rows.Extent, align: StackAlignment.Center).ApplyTo(keys.Card.RectTransform);

        // Has to run after all the cards are built, because a button added to the list later would
        // stay silent.
        foreach (var b in buttons)
        {
            b.OnClick.AddListener(click.Play);
        }

        MenuLook.Header(canvas, Title, () => flow.Back());

        // While a key is being captured, Esc cancels the capture, not the screen, and Enter is a key like any other.
        var focus = MenuLook.Focus(engine, "Settings");
        // Passed as a function so that Busy is read afresh each time. Busy also stays true for the
        // frame in which a capture ended, so the Esc or Enter that ended it does not act on the
        // screen as well.
        focus.Suspended = () => remapper.Busy;
    }

    /// <summary>Sound: a row each for music and sound (select button, slider, value), then the hint.</summary>
    private static (Panel Card, UiStack Rows) SoundCard(Engine engine, Canvas canvas, AudioSource click, List<Button> buttons)
    {
        // Fill is only a starting placement; Build replaces it once the height of the rows is
        // known.
        var sound = UiFactory.Panel(canvas, "Sound Card", Placement.Fill, MenuLook.Card, cornerRadius: 22f);
        var rows = CardRows(sound, "Sound", new UiPadding(20f, 16f, 20f, 16f));
        // Created before its sliders because the button handlers below capture it; Music and Sound
        // are assigned as each slider is made. Its sound clip is the same source that plays the
        // button clicks.
        var audio = engine.Create("AudioSystem").AddComponent(new AudioSystem
        {
            MusicClip = MenuMusic.Of(engine).Source,
            SoundClip = click,
        });
        var musicRow = rows.Row(56f);
        var soundRow = rows.Row(56f, gap: 20f);
        // The number given to audio.Button, 1 here and 2 for sound, matches the values of S that
        // AudioLook tests to colour the buttons.
        var musicButton = UiFactory.Button(sound, "Music Button", MusicLabel, musicRow.Add(150f, 56f), () => audio.Button(1), MenuLook.Quiet, 26f);
        audio.Music = UiFactory.Slider(sound, "Music Slider", musicRow.Add(300f, 28f, gap: 30f), 0f, 1f, MusicSliderStart);
        var soundButton = UiFactory.Button(sound, "Sound Button", SoundLabel, soundRow.Add(150f, 56f), () => audio.Button(2), MenuLook.Quiet, 26f);
        audio.Sound = UiFactory.Slider(sound, "Sound Slider", soundRow.Add(300f, 28f, gap: 30f), 0f, 1f, SoundSliderStart);
        // Left empty here: AudioLook writes the percentage on its first update.
        var musicValue = UiFactory.Text(sound, "Music Value", string.Empty, musicRow.Add(70f, 44f, gap: 16f), 26f, MenuLook.Gold, TextAlignment.Left);
        var soundValue = UiFactory.Text(sound, "Sound Value", string.Empty, soundRow.Add(70f, 44f, gap: 16f), 26f, MenuLook.Gold, TextAlignment.Left);
        var hint = UiFactory.Text(sound, "Sound Hint", "Pick Music or Sound, then move its slider.", rows.Add(560f, 30f, gap: 12f), 22f, MenuLook.Muted, TextAlignment.Left);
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
        return (sound, rows);
    }

    /// <summary>Display and play: the window buttons with the quality note, the symbols switch, the steering modes.</summary>
    private static (Panel Card, UiStack Rows) DisplayCard(Engine engine, Canvas canvas, List<Button> buttons)
    {
        var game = UiFactory.Panel(canvas, "Game Card", Placement.Fill, MenuLook.Card, cornerRadius: 22f);
        var rows = CardRows(game, "Display and play", new UiPadding(20f, 16f, 20f, 16f));
        var display = engine.Services.Find<IDisplayMode>();
        var windowRow = rows.Row(50f);
        var window = UiFactory.Button(game, "Window Button", WindowLabel, windowRow.Add(150f, 50f), () => display?.SetFullscreen(false), MenuLook.Quiet, 24f);
        var full = UiFactory.Button(game, "Fullscreen Button", FullscreenLabel, windowRow.Add(180f, 50f, gap: 10f), () => display?.SetFullscreen(true), MenuLook.Quiet, 24f);
        // Without a window there is no display service, so both buttons are disabled; the null
        // checks in their handlers cover the same case.
        window.Interactable = full.Interactable = display is not null;
        buttons.Add(window);
        buttons.Add(full);
        // Read once while the screen is built, so a later change of level does not alter this text
        // until the scene is built again.
        var quality = UiFactory.Text(game, "Quality", QualityText(engine), windowRow.Add(230f, 50f, gap: 20f), 20f, MenuLook.Muted, TextAlignment.Left);
        quality.Wrap = true;
        // Stored as 1 or 0 at the moment of switching, while the starting state comes from
        // ColorSymbol.SymbolsOn.
        UiFactory.Toggle(game, "Symbols Toggle", SymbolsLabel, rows.Add(560f, 40f, gap: 14f), ColorSymbol.SymbolsOn(engine), on => engine.Store.SetInt(ColorSymbol.SettingKey, on ? 1 : 0), 24f);

        // The caption's line sits a unit below the buttons' middle, as it always has.
        var steerRow = rows.Row(50f, spacing: 12f, gap: 18f);
        UiFactory.Text(game, "Steering Caption", "Steering", steerRow.Add(120f, 48f, align: StackAlignment.End), 24f, MenuLook.Muted, TextAlignment.Left);
        // The order is the one on screen, not the numeric one: the modes run 2, 0, 1.
        // ControlModeSetting refuses numbers outside 0 to 2.
        var modes = new (string Label, int Mode)[] { ("Wheel", ControlModeSetting.SteeringWheel), ("Arrows", ControlModeSetting.TouchButtons), ("Tilt", ControlModeSetting.Gyro) };
        var modeButtons = new List<(Button, int)>();
        // Reads the mode back from the service instead of trusting the button pressed, so if a
        // value is refused the highlight stays on the mode still in force.
        void Mark()
        {
            var current = MenuServices.ControlMode(engine).MobileControlMode;
            foreach (var (b, m) in modeButtons)
            {
                b.TargetGraphic!.Color = m == current ? MenuLook.Play : MenuLook.Quiet;
            }
        }

        foreach (var (label, mode) in modes)
        {
            // The first button passes a gap of 0 and the others pass null, which leaves them the
            // row's own spacing. The service is looked up at each press, not captured when the
            // screen is built.
            var b = UiFactory.Button(game, label + " Button", label, steerRow.Add(138f, 50f, gap: modeButtons.Count == 0 ? 0f : null), () => MenuServices.ControlMode(engine).MobileControlMode = mode, MenuLook.Quiet, 24f);
            // Added after the handler that sets the mode, since Mark has to read the new value.
            b.OnClick.AddListener(Mark);
            modeButtons.Add((b, mode));
            buttons.Add(b);
        }

        // Colours the buttons for the mode already in force, before any press.
        Mark();
        return (game, rows);
    }

    /// <summary>The driving keys: two actions a row, each its name, its keys and a Change button; Reset keys in the corner.</summary>
    private static ((Panel Card, UiStack Rows) Card, KeyRemapper Remapper) KeysCard(Engine engine, Canvas canvas, List<Button> buttons)
    {
        var keys = UiFactory.Panel(canvas, "Keys Card", Placement.Fill, MenuLook.Card, cornerRadius: 22f);
        var rows = CardRows(keys, "Driving keys", new UiPadding(20f, 12f, 20f, 18f), spacing: 16f);
        var remapper = engine.Create("Key Remapper").AddComponent(new KeyRemapper());
        UiStack? pair = null;
        for (var i = 0; i < DrivingActions.Length; i++)
        {
            var action = DrivingActions[i];
            // Even indexes open a row and odd ones reuse it: Accelerate (0) opens the first and
            // Brake (1) joins it, so six actions fill three rows. Index 0 is even, so pair is set
            // before it is ever reused.
            pair = i % 2 == 0 ? rows.Row(50f, spacing: 20f, gap: i == 0 ? 6f : null) : pair!;
            // The width is used up exactly by the cell's parts: 130 for the name, 350 for the
            // keys, 110 for the button, with the gaps of -2 and 2 cancelling out.
            var cell = pair.Row(590f);
            UiFactory.Text(keys, action + " Name", InputActions.Words(action), cell.Add(130f, 50f), 22f, Color.White, TextAlignment.Left);
            var label = UiFactory.Text(keys, action + " Keys", string.Empty, cell.Add(350f, 50f, gap: -2f), 16f, MenuLook.Gold, TextAlignment.Left);
            // KeyRemapper refreshes and resets only the actions in Rows, so an action left out
            // would never show its keys.
            remapper.Rows.Add((action, label));
            buttons.Add(UiFactory.Button(keys, action + " Change", ChangeLabel, cell.Add(110f, 46f, gap: 2f), () => remapper.Change(action), MenuLook.Action, 22f));
        }

        // Anchored to the card's corner instead of added to the rows, so it adds nothing to the
        // card's height. ResetAll also drops a capture in progress.
        buttons.Add(UiFactory.Button(keys, "Reset Keys Button", ResetKeysLabel, Placement.At(UiAnchor.TopRight, -20f, 10f, 170f, 40f), remapper.ResetAll, MenuLook.Quiet, 22f));
        return ((keys, rows), remapper);
    }

    private static string QualityText(Engine engine)
    {
        var device = engine.Device;
        var level = device.QualityLevel;
        // A level outside the list of names is shown as its number: with three names, level 2 gets
        // the last name and level 3 reads "3".
        var name = level >= 0 && level < device.QualityNames.Count ? device.QualityNames[level] : level.ToString(CultureInfo.InvariantCulture);
        return string.Create(CultureInfo.InvariantCulture, $"Graphics: {name}, set from {device.SystemMemoryMegabytes} MB of memory");
    }

    /// <summary>A card's caption at the top left; the card's rows follow it down the returned column, and the card is sized to them.</summary>
    private static UiStack CardRows(Component card, string caption, UiPadding padding, float spacing = 8f)
    {
        // The caption is added first, so whatever the caller adds goes beneath it and the caption
        // counts towards the extent.
        var rows = UiStack.Vertical(padding, spacing);
        var t = UiFactory.Text(card, caption + " Caption", caption, rows.Add(500f, 36f), 28f, Color.White, TextAlignment.Left);
        t.Bold = true;
        return rows;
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
        /// <summary>
        /// These three remember what was last shown. No slider between 0 and 1 gives -1 per cent,
        /// so the first update writes both values.
        /// </summary>
        private int _s = -1;
        private int _music = -1;
        private int _sound = -1;

        protected override void OnUpdate()
        {
            if (Audio is null)
            {
                return;
            }

            // Colours and hint are touched only when the selection changes. Both buttons and the
            // hint must be set whenever Audio is, as they are used here without a null check.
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

        /// <summary>
        /// Returns the percentage now on show for the caller to keep; with a slider or text missing
        /// it hands back the old one, so nothing counts as shown.
        /// </summary>
        private static int Show(Slider? slider, Text? text, int shown)
        {
            if (slider is null || text is null)
            {
                return shown;
            }

            // Rounds to a whole per cent, halves going to the even number: 0.804 gives 80 and
            // 0.125 gives 12. Movements too small to change that number leave the text alone.
            var pct = (int)MathF.Round(slider.Value * 100f);
            if (pct != shown)
            {
                text.Value = pct.ToString(CultureInfo.InvariantCulture) + "%";
            }

            return pct;
        }
    }
}
