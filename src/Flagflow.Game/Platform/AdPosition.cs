namespace Flagflow.Game;

public enum AdPosition { Bottom, Top }
