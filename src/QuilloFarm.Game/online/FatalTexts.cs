/*
 * Looks up the text of a fatal service message in two steps: the message selects a Korean, Chinese
 * and English triple, then the system language selects one of the three.
 */
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Game.Online;

/// <summary>The texts of the fatal service messages, chosen by the device's system language.</summary>
public static class FatalTexts
{
    public static string Get(FatalMessage message, SystemLanguage language)
    {
        // The DamagedFile and BackendRefused texts are returned with their {0} still in place, so
        // the caller has to format the detail into it. A message value without an arm of its own
        // falls to the last one, the request to update.
        var (kr, cn, other) = message switch
        {
            FatalMessage.Restart => ("서버 오류가 발생했습니다.\n앱을 재시작 해야합니다.", "服务器发生错误\n请重新启动应用程序",
                "There is a problem with the server.\nPlease restart the app."),
            FatalMessage.BlockUser => ("사용이 정지된 계정입니다.\n문의사항은 앱 리뷰에 남겨주세요.", "该账号已经停止使用。\n若有咨询事项请在应用评论区留言。",
                "This account is suspended.\nPlease leave any questions\nin the app review."),
            FatalMessage.DamagedFile => ("게임 파일이 손상되었어요.\n{0}\n손상된 파일은 따로 보관했어요.\n확인을 누르면 닫히고, 다음 실행은 새로 시작해요.",
                "游戏文件已损坏。\n{0}\n损坏的文件已另行保存。\n按确定关闭，下次启动将重新开始。",
                "A game file is damaged.\n{0}\nThe damaged file was kept aside.\nOK closes the game; the next start begins anew."),
            FatalMessage.BackendRefused => ("게임 저장 데이터를 열 수 없어요.\n{0}\n아무것도 바뀌지 않았어요.\n확인을 누르면 닫혀요.",
                "无法打开游戏存档。\n{0}\n没有任何更改。\n按确定关闭。",
                "The game's saves cannot be opened.\n{0}\nNothing was changed.\nOK closes the game."),
            _ => ("정상적인 플레이를 위해\n최신 버전으로 업데이트해주세요.", "为了应用的正常运行,\n请更新最新版本",
                "Please update to the\nlatest version for play."),
        };
        // A language other than Korean and simplified Chinese gets the English text.
        return language switch
        {
            SystemLanguage.Korean => kr,
            SystemLanguage.ChineseSimplified => cn,
            _ => other,
        };
    }
}
