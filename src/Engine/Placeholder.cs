namespace Vantrel.Engine; internal static class Placeholder {}
