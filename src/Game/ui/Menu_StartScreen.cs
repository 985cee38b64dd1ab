using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>The start panel's caption: "开始游戏" on level 1, else the level number.</summary>
public class Menu_StartScreen : Behaviour
{
    public Text? worldTxt;

    protected override void Start()
    {
        if (worldTxt == null)
        {
            return;
        }

        int level = ProgressStore.levelPlaying;
        worldTxt.text = level == 1 ? TextTable.T("start.firstLevel") : TextTable.T("start.level") + " " + level;
    }
}
