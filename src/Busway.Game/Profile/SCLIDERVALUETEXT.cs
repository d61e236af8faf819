using System.Globalization;
using Busway.Game.Progress;
using Busway.Platform.Core;
using Busway.Platform.UI;

namespace Busway.Game.Profile;

/// <summary>
/// A label showing its slider's value (the slider on the same object or the nearest above it),
/// with the save of the driver's age: the label's text goes to <see cref="age"/>, to "AGE" and,
/// read back, to <see cref="age2"/>.
/// </summary>
public sealed class SCLIDERVALUETEXT : Behaviour
{
    public Slider? slider;
    public Text? textComp;
    public Text? age;
    public Text? age2;

    protected override void OnCreate()
    {
        slider = SceneObject.GetComponentInParent<Slider>();
        textComp = SceneObject.GetComponent<Text>();
    }

    protected override void OnStart()
    {
        if (slider is null)
        {
            return;
        }

        UpdateText(slider.Value);
        slider.OnValueChanged.AddListener(UpdateText);
    }

    protected override void OnDestroy() => slider?.OnValueChanged.RemoveListener(UpdateText);

    /// <summary>The value in the general float format: a whole value shows without decimals (25).</summary>
    public void UpdateText(float val)
    {
        if (textComp is not null)
        {
            textComp.Value = val.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void save()
    {
        var text = textComp?.Value ?? string.Empty;
        if (age is not null)
        {
            age.Value = text;
        }

        Engine.Store.SetString(ProgressKeys.AGE, text);
        if (age2 is not null)
        {
            age2.Value = Engine.Store.GetString(ProgressKeys.AGE);
        }
    }
}
