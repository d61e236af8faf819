namespace Busway.Game.Common;

/// <summary>
/// The colour table shared by a level's cells, bus queue and controller. Lookups by colour take
/// the first entry of that colour; a later duplicate is never used.
/// </summary>
public sealed class ColorDataSO
{
    public List<ColorData> ColorDatas = [];

    /// <summary>The first entry of <paramref name="colorType"/>, or null when the table has none.</summary>
    public ColorData? Find(ColorType colorType)
    {
        foreach (var data in ColorDatas)
        {
            if (data.ColorType == colorType)
            {
                return data;
            }
        }

        return null;
    }
}
