using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;

namespace GarageIdle.Game.Shop;

/// <summary>
/// The shop's controller in the garage. So far it is the door for diamonds: <see cref="AddDiamond"/> and
/// <see cref="SpendDiamond"/> forward to <see cref="Progress"/>, which stores them and tells every diamond label;
/// this controller's own label (<see cref="txtDiamond"/>, when the scene gives one) redraws from that change.
/// </summary>
public sealed class UIController : Component
{
    public static UIController? Instance { get; private set; }
    /// <summary>Whether a live controller of the running loop exists.</summary>
    public static bool HasInstance => Instance != null && !Instance.gameObject.IsDestroyed && Instance._loop == Runtime.Current;
    private Runtime? _loop;

    /// <summary>A diamond label of the shop's own, in the money format; set with the scene.</summary>
    public Text? txtDiamond;

    protected override void Awake()
    {
        Instance = this;
        _loop = Runtime.Current;
        Progress.Current.DiamondsChanged += OnDiamondsChanged;
    }

    protected override void Start() => UpdateUiDiamond();

    /// <summary>Diamonds += <paramref name="diamond"/>.</summary>
    public void AddDiamond(int diamond) => Progress.Current.AddDiamonds(diamond);

    /// <summary>Diamonds −= <paramref name="diamond"/>; more than are held is refused (false) and nothing changes.</summary>
    public bool SpendDiamond(int diamond) => Progress.Current.SpendDiamonds(diamond);

    private void OnDiamondsChanged(int diamonds) => UpdateUiDiamond();

    /// <summary>Redraws <see cref="txtDiamond"/> with the diamonds held, in the money format.</summary>
    public void UpdateUiDiamond()
    {
        if (txtDiamond != null) txtDiamond.text = UnitConverter.Convert(Progress.Current.Diamonds);
    }
}
