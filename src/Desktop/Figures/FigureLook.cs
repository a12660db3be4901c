namespace Vantrel.Desktop.Figures;

/// <summary>Which composite figure is drawn: a crowd unit, a side's leader (crowned), or a bot leader (capped).</summary>
public enum FigureLook { Unit, Leader, Bot }
