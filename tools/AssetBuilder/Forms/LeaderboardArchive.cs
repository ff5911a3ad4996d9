/*
 * Supplies the tournament archive with its text table and its sprite atlas. Add is the entry
 * point: it writes the table made by Table first, then packs the atlas, which needs the emoji font
 * from the form context. Texts is the single source of the wording, and its array positions decide
 * which language a text belongs to. The compiler does not check the number or order of the texts
 * in a row, so a new row must give all eight in the listed order.
 */
using Pondrel.Engine;

namespace Pondrel.AssetBuilder;

/// <summary>
/// What the tournament archive holds besides its templates: the atlas "mainTex" and the text table
/// "ChallengeLanguage" (the text asset "ActivityLanguage"). A "#" in a text reads as a comma.
/// </summary>
public static class LeaderboardArchive
{
    /// <summary>
    /// The name under which Add stores the table in the archive. It differs from the table name
    /// "ChallengeLanguage", so code that loads the asset must use this one.
    /// </summary>
    public const string TextAsset = "ActivityLanguage";

    /// <summary>Key, then the text in EN, CN, JP, KO, DE, FR, ES and PO.</summary>
    public static readonly (string Key, string[] Texts)[] Texts =
    {
        ("1", new[] { "Your reward", "你的奖励", "あなたの報酬", "나의 보상", "Deine Belohnung", "Ta récompense", "Tu premio", "Sua recompensa" }),
        ("2", new[] { "Claim", "领取", "受け取る", "받기", "Abholen", "Récupérer", "Reclamar", "Resgatar" }),
        ("3", new[] { "Play", "开始", "プレイ", "플레이", "Spielen", "Jouer", "Jugar", "Jogar" }),
        ("4", new[] { "Your rank", "你的排名", "あなたの順位", "나의 순위", "Dein Rang", "Ton classement", "Tu puesto", "Sua posição" }),
        ("5", new[] { "OK", "确定", "OK", "확인", "OK", "OK", "Aceptar", "OK" }),
        ("6", new[] { "Pass level {0} to unlock", "通过第{0}关解锁", "レベル{0}をクリアで解放", "레벨 {0} 통과 시 열림", "Schaffe Level {0} zum Freischalten",
            "Termine le niveau {0} pour débloquer", "Supera el nivel {0} para desbloquear", "Passe do nível {0} para desbloquear" }),
        ("7", new[] { "Star Tournament", "星星锦标赛", "スタートーナメント", "별 토너먼트", "Sternturnier", "Tournoi des étoiles", "Torneo de estrellas", "Torneio de estrelas" }),
        ("8", new[]
        {
            "Win levels to collect stars and climb the leaderboard. The best players win prizes!",
            "过关收集星星 冲上排行榜！排名靠前的玩家赢取奖励！",
            "レベルをクリアして星を集め、ランキングを駆け上がろう！上位のプレイヤーには賞品があります！",
            "레벨을 깨고 별을 모아 순위를 올리세요! 상위 플레이어는 상품을 받아요!",
            "Schaffe Level# sammle Sterne und klettere in der Rangliste nach oben. Die Besten gewinnen Preise!",
            "Gagne des niveaux pour récolter des étoiles et grimper au classement. Les meilleurs gagnent des prix !",
            "Supera niveles para reunir estrellas y subir en la clasificación. ¡Los mejores ganan premios!",
            "Vença fases para juntar estrelas e subir no ranking. Os melhores ganham prêmios!",
        }),
        ("9", new[] { "Congratulations!", "恭喜！", "おめでとう！", "축하합니다!", "Glückwunsch!", "Félicitations !", "¡Felicidades!", "Parabéns!" }),
        ("10", new[] { "Top", "顶部", "トップへ", "맨 위로", "Nach oben", "En haut", "Arriba", "Topo" }),
        ("11", new[] { "Bottom", "底部", "一番下へ", "맨 아래로", "Nach unten", "En bas", "Abajo", "Fim" }),
        ("12", new[] { "Ended", "已结束", "終了", "종료", "Beendet", "Terminé", "Terminado", "Encerrado" }),
        ("13", new[] { "{0}d {1}h", "{0}天{1}小时", "{0}日{1}時間", "{0}일 {1}시간", "{0} T. {1} Std.", "{0} j {1} h", "{0} d {1} h", "{0} d {1} h" }),
        ("14", new[] { "Go", "前往", "行く", "이동", "Los", "Aller", "Ir", "Ir" }),
        ("15", new[]
        {
            "The tournament cannot be reached. Try again later.", "无法连接锦标赛 请稍后再试。", "トーナメントに接続できません。後でもう一度お試しください。",
            "토너먼트에 연결할 수 없어요. 나중에 다시 시도하세요.", "Das Turnier ist nicht erreichbar. Versuche es später noch einmal.",
            "Le tournoi est injoignable. Réessaie plus tard.", "No se pudo conectar con el torneo. Inténtalo más tarde.",
            "Não foi possível conectar ao torneio. Tente mais tarde.",
        }),
        ("16", new[] { "Continue", "继续", "続ける", "계속", "Weiter", "Continuer", "Continuar", "Continuar" }),
        ("17", new[] { "Locked", "未解锁", "ロック中", "잠김", "Gesperrt", "Verrouillé", "Bloqueado", "Bloqueado" }),
    };

    /// <summary>
    /// Writes into the caller's archive writer and leaves finishing the archive to the caller. The
    /// text goes in before the emoji check, so after a failure the writer already holds the table
    /// and the archive is incomplete.
    /// </summary>
    public static void Add(ArchiveWriter w, FormContext ctx)
    {
        w.AddText(TextAsset, Table());
        // The emoji font is optional in the context but required here. A missing font stops the
        // build with a clear message instead of a null failure inside the sprite code.
        var emoji = ctx.Emoji ?? throw new BuildException("the tournament atlas needs the emoji font.");
        // ToList collects the sprites before the packer is called, so an error while they are
        // being listed comes up before AddAtlas starts.
        ArtPacker.AddAtlas(w, TournamentSprites.Atlas, TournamentSprites.All(emoji).ToList());
    }

    /// <summary>
    /// Turns the rows into comma-separated text, which is why a comma inside a text is written as
    /// "#": the German "Schaffe Level# sammle Sterne" is read as "Schaffe Level, sammle Sterne". A
    /// plain comma typed into a row could be taken for a column break. Placeholders pass through as
    /// written, so each translation must keep them: with 2 and 5, "{0}d {1}h" of key 13 becomes "2d
    /// 5h".
    /// </summary>
    public static string Table() => LanguageTable.Csv("tournament", Texts);
}
