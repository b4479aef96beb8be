/// <summary>The states of the game.</summary>
public enum GameStateEnum
{
    Loading = 0,
    Menu = 1,
    Running = 2,
    Paused = 3,
    Quiz = 4,
    GameOver = 5,
}
