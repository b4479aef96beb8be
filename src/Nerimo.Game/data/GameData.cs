using System.Numerics;
using System.Text.Json.Serialization;
using com.quorvat.tools.quiz;
using Nerimo.Platform;

/// <summary>The game's one configuration record: match length, score weights, sound names, share texts.</summary>
public class GameData
{
    public string GameName = "";
    public float MatchTime = 120f;
    // Left out of the file, the shipped level is meant; written as null, it is a fault that is named.
    public LevelData? Level = GameDataBounds.BuiltInLevel();
    public string TopScoreStorageKey = "TopScore";
    public string OptionsStorageKeyPrefix = "options_";
    public QuizData? Quiz;
    public float QuizScoreFactor = 10f;
    public float GlobalSpawnFrequence = 1f;
    public float EntityVelocityFactor = 1f;
    public float PrimaryScoreFactor = 1f;
    public float SecondaryScoreFactor = 1f;
    public float TertiaryScoreFactor = 1f;
    public int[] ResultStarsScoreNeeded = Array.Empty<int>();
    public Vector2 LevelDimensions;
    public string PlaylistMenu = "menu";
    public string PlaylistRunning = "running";
    public string PlaylistGameover = "gameover";
    public string AudioGroupTimeWarning = "timewarning";
    /// <summary>A soft tick for each of the last <see cref="LastSecondsTicked"/> seconds of a match.</summary>
    public string AudioGroupLastSeconds = "tick";
    public int LastSecondsTicked = 5;
    public string AudiogroupCountPrimaryPoints = "countpoints";
    public string AudiogroupCountSecondaryPoints = "countpoints";
    public string AudiogroupCountTertiaryPoints = "countpoints";
    public string AudioGroupCountResult = "countpoints";
    public string AudioGroupResult = "result";
    public string AudioGroupResultNoScore = "resultNoScore";
    public string AudioGroupTopscore = "topscore";
    public string RecommendShareText = "Hilf auch du mit, unsere Ozeane vor dem Plastikmüll zu retten. Lade dir das Game \"Nerimo\" herunter und schicke mir deinen Topscore! Ich zähle auf dich!";
    public string ResultShareText = "Ich habe %i Punkte erreicht und habe ein wenig Plastikmüll aus dem Ozean gefischt. Aber es gibt noch viel zu tun! Lade dir \"Nerimo\" herunter und hilf mit!";
    public string RecommendShareLink = "https://nerimo.app";

    /// <summary>
    /// Where a desktop player rates the game (opened in the browser); empty: the desktop never asks.
    /// Phones use their store's own page or prompt.
    /// </summary>
    public string RatePageUrl = "";

    /// <summary>The level's object template.</summary>
    [JsonIgnore]
    public Template? LevelTemplate => Level?.TemplateObject;
}
