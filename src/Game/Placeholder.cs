namespace Vantrel; internal static class Placeholder {}
