namespace Vantrel.Desktop.Figures;

/// <summary>Which composite figure is drawn: a crowd unit, a side's leader (crowned), or a bot leader (capped).</summary>
public enum FigureLook { Unit, Leader, Bot }

/// <summary>
/// What a figure wears on its head: <see cref="Default"/> is its look's own (a leader's crown, a bot's cap, nothing on a
/// unit); the others are drawn in the figure's accessory colour.
/// </summary>
public enum Accessory { Default, None, Crown, Cap, TopHat, Horns, Halo, Band }
