namespace Orlix.Minigames;

/// <summary>The <c>features</c> of the game settings: the triggers to set up and each minigame's settings.</summary>
public class MiniGamesAndTriggers
{
    public List<Trigger> triggers = [];
    public List<GameSetting> minigames = [];
}

/// <summary>One on-screen trigger: which minigame it launches and how it looks.</summary>
public class Trigger
{
    public string name = "";
    public bool enabled;
    public bool canRotate;
    public string minigameToLoad = "";
    public string spriteName = "";

    /// <summary>Bounds, in minutes, of the random wait before a timed trigger asks to be shown.</summary>
    public float minTimeToShow;
    public float maxTimeToShow;
    public float buttonScale = 1f;
}

/// <summary>One minigame's pictures, texts and game settings.</summary>
public class GameSetting
{
    public string name = "";
    public List<ImageInfo> images = [];
    public List<TextInfo> texts = [];
    public BalloonGameSettings? balloonGameSettings;
    public SmashGameSettings? smashGameSettings;
    public CatchGameSettings? catchGameSettings;
}

public class ImageInfo
{
    public string imagePlacement = "";
    public string spriteName = "";
}

public class TextInfo
{
    public string textPlacement = "";
    public string textContent = "";
}

public class CatchGameSettings
{
    public int numberToSpawn;
    public int value;
    public float spawnInterval;
    public float xAxisMargin;
    public float catcherSensitivity;
    public bool catcherHasBackSprite;
    public bool catcherHasGlow;
    public bool catcherHasBurst;
}

public class SmashGameSettings
{
    public int tapsBeforeSpriteChange;
    public List<string> smashObjectSprites = [];
}

public class BalloonGameSettings
{
    public int numberToSpawn;
    public int value;
    public float minSize;
    public float maxSize;
    public float minDuration;
    public float maxDuration;
    public float spawnInterval;
    public bool playAnimations;
}
