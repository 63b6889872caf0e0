namespace Flagflow.Engine; internal static class Placeholder { }
