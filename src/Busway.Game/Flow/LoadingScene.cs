using Busway.Game.Common;
using Busway.Game.Screens;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Scenes;
using Busway.Platform.Timing;
using Busway.Platform.UI;

namespace Busway.Game.Flow;

/// <summary>
/// The "Loading" scene the mission's home button and the last level lead to: a short loading
/// screen (2 s of game time), then the main menu, with no way back into the finished level.
/// </summary>
public static class LoadingScene
{
    public const float Seconds = 2f;
    public const string Caption = "Loading";

    public static void Register(SceneCatalogue catalogue) => catalogue.Add(SceneNames.Loading, Build);

    private static void Build(Engine engine, Scene scene)
    {
        var canvas = MenuLook.Screen(engine, "Loading");
        var text = UiFactory.Text(canvas, "Caption", Caption, Placement.Center(600f, 80f, 0f, -40f), 56f, Color.White);
        text.Bold = true;
        var track = UiFactory.Image(canvas, "Bar Track", Placement.Center(420f, 14f, 0f, 40f), new Color(1f, 1f, 1f, 0.15f), "rounded", raycastTarget: false);
        var bar = UiFactory.Image(track, "Bar", Placement.Fill, MenuLook.Gold, "rounded", raycastTarget: false);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        engine.Create("Loading Screen").AddComponent(new ReturnToMenu { Bar = bar });
    }

    /// <summary>Fills the bar over the wait, then leaves for the main menu.</summary>
    public sealed class ReturnToMenu : Behaviour
    {
        public Image? Bar;
        private float _t;

        protected override void OnStart() => StartSequence(Run());

        protected override void OnUpdate()
        {
            _t += Engine.Clock.DeltaTime;
            if (Bar is not null)
            {
                Bar.FillAmount = Math.Clamp(_t / Seconds, 0f, 1f);
            }
        }

        private IEnumerator<Wait> Run()
        {
            yield return Wait.Seconds(Seconds);
            ScreenFlow.Of(Engine).Leave(SceneNames.MainMenu);
        }
    }
}
