namespace Flagflow.Game; internal static class Placeholder { }
