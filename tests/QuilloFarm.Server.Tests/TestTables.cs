/*
 * Supplies small CSV tables as constants, and Write puts them into a folder under the file names
 * the server looks for. Tests that check table contents depend on these exact values.
 */
namespace QuilloFarm.Server.Tests;

/// <summary>A small set of authored tables written into a temp folder, as the server finds them on first start.</summary>
public static class TestTables
{
    /// <summary>
    /// Four ranking weeks of seven days, each starting at the moment the one before it ends.
    /// LinkPath is empty throughout and Memo is filled in the first row alone, so empty columns are
    /// covered too.
    /// </summary>
    public const string Ranking = """
        No,key,Week,TextId_Name,TextId_Push,StartDate,EndDate,RewardAmount,LinkPath,ResourcePath,Memo
        1,Rank_1,1,Rank_Name_1,Rank_Push_1,2021.10.04/10:00:00,2021.10.11/10:00:00,10,,rank_1.png,first week
        2,Rank_2,2,Rank_Name_2,Rank_Push_2,2021.10.11/10:00:00,2021.10.18/10:00:00,10,,rank_2.png,
        3,Rank_3,3,Rank_Name_3,Rank_Push_3,2021.10.18/10:00:00,2021.10.25/10:00:00,10,,rank_3.png,
        4,Rank_4,4,Rank_Name_4,Rank_Push_4,2021.10.25/10:00:00,2021.11.01/10:00:00,10,,rank_4.png,
        """;

    public const string Notices = """
        No,key,TextKey,StartDate,EndDate,Order
        1,Start_1,Notice_Start_1,2021.10.04/10:00:00,2021.10.06/10:00:00,1
        2,Public_2,Notice_Public_2,2021.10.11/12:30:00,2021.10.12/00:00:00,2
        """;

    /// <summary>
    /// The second name is quoted and contains "&lt;&gt;", so reading it takes proper CSV unquoting.
    /// </summary>
    public const string City = """
        No,key,NeedLevel,TextId_Name
        1,Seoul,1,City_Seoul
        2,Shanghai,5,"City_<>Shanghai"
        """;

    public const string BadWords = """
        Word
        BadWord
        """;

    /// <summary>
    /// Existing files are overwritten, so calling it again on the same folder is fine. Returning
    /// the folder lets callers assign the result straight to a setting.
    /// </summary>
    public static string Write(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "KFF_Table_Ranking.csv"), Ranking);
        File.WriteAllText(Path.Combine(folder, "KFF_Table_RakingPopup.csv"), Notices);
        File.WriteAllText(Path.Combine(folder, "KFF_Table_City.csv"), City);
        File.WriteAllText(Path.Combine(folder, "KFF_Table_BadWords.csv"), BadWords);
        return folder;
    }
}
