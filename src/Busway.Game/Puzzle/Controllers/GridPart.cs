using Busway.Game.Common;
using Busway.Game.Puzzle.Model;
using Busway.Platform.Core;
using Busway.Platform.Rendering;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>
/// One cell of the board: its indices, the working values of the route search and the
/// passenger registered in it. A cell is occupied while that passenger exists.
/// </summary>
public sealed class GridPart : Behaviour, IRouteCell<GridPart>
{
    public int NoRow;

    public int NoColumn;

    public float FromStartCost;

    public float ToEndCost;

    public float TotalCost;

    public GridPart? PreviousGirdPart;

    public ColorType ColorType;

    public ColorDataSO? ColorDataSo;

    private CharacterAi? _insideCharacterAi;

    /// <summary>What <see cref="CreateACharacter"/> clones (set in the level).</summary>
    internal Template? _prefabCharacterAi;

    /// <summary>Told of every change of occupant (the controller whose board this cell is on keeps its outline by it).</summary>
    internal Action? OccupantChanged { get; set; }

    /// <summary>The registered passenger, or null when there is none or it has been destroyed.</summary>
    public CharacterAi? InsideCharacterAi => _insideCharacterAi.Exists() ? _insideCharacterAi : null;

    /// <summary>The registration as stored, destroyed or not.</summary>
    internal CharacterAi? RawInsideCharacterAi => _insideCharacterAi;

    public Template? PrefabCharacterAi => _prefabCharacterAi;

    public void SetInsideCharacterAi(CharacterAi? characterAi)
    {
        _insideCharacterAi = characterAi;
        if (characterAi is not null)
        {
            characterAi.RegisteredIn = this;
        }

        OccupantChanged?.Invoke();
    }

    public void SetTotalCost() => TotalCost = FromStartCost + ToEndCost;

    /// <summary>Creates this cell's passenger in the cell's colour, when the cell is free.</summary>
    public void CreateACharacter()
    {
        if (InsideCharacterAi is not null)
        {
            return;
        }

        if (_prefabCharacterAi is null)
        {
            throw new InvalidOperationException($"{SceneObject.Name} has no passenger template to create a passenger from.");
        }

        var material = GetMaterialAccordingToColorType(ColorType);
        var clone = Engine.Instantiate(_prefabCharacterAi, Transform);
        clone.Transform.Position = Transform.Position;
        var characterAi = clone.GetComponent<CharacterAi>()
            ?? throw new InvalidOperationException($"The passenger template '{_prefabCharacterAi.Name}' has no CharacterAi.");
        SetInsideCharacterAi(characterAi);
        characterAi.ColorType = ColorType;
        var visual = characterAi.ControllerCharacterVisual ?? clone.GetComponent<ControllerCharacterVisual>()
            ?? throw new InvalidOperationException($"The passenger template '{_prefabCharacterAi.Name}' has no ControllerCharacterVisual.");
        visual.SetCharacterMaterial(material);
    }

    /// <summary>Destroys the registered passenger at once; the cell then reads as free.</summary>
    public void RemoveTheCharacter()
    {
        if (InsideCharacterAi is { } characterAi)
        {
            Engine.DestroyImmediate(characterAi.SceneObject);
        }
    }

    protected override void OnStart()
    {
        var found = GetComponentInChildren<CharacterAi>();
        if (found is not null)
        {
            SetInsideCharacterAi(found);
        }
    }

    internal void PassengerDestroyed() => OccupantChanged?.Invoke();

    // The route search's view of the cell: the fields above.
    int IRouteCell<GridPart>.NoRow => NoRow;

    int IRouteCell<GridPart>.NoColumn => NoColumn;

    float IRouteCell<GridPart>.FromStartCost { get => FromStartCost; set => FromStartCost = value; }

    float IRouteCell<GridPart>.ToEndCost { get => ToEndCost; set => ToEndCost = value; }

    float IRouteCell<GridPart>.TotalCost { get => TotalCost; set => TotalCost = value; }

    GridPart? IRouteCell<GridPart>.PreviousGirdPart { get => PreviousGirdPart; set => PreviousGirdPart = value; }

    private Material GetMaterialAccordingToColorType(ColorType colorType)
    {
        var data = ColorDataSo?.Find(colorType)
            ?? throw new InvalidOperationException($"{SceneObject.Name}: the colour table has no entry for {colorType}.");
        return data.Material;
    }
}
