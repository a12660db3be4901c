namespace Vantrel.Engine.UI;

/// <summary>Where a canvas label's text sits across its rectangle; vertically it is always centred.</summary>
public enum TextAlignment { Left, Center, Right }
