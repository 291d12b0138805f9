/*
 * Pairs the English wording of each interface text with its Korean one, English always first. A
 * screen takes one half by passing a language flag to Phrase.In, as PopupItem does with
 * Lang.IsKorean, and copies the string into its label, which keeps that language until it is set
 * again. Several entries are pieces to be joined: prefixes and suffixes bring their own spaces,
 * formats have numbered holes, and some pieces open or close a colour tag that the joining code
 * must balance. When one half changes, its tags, edge spaces and holes must still match the other
 * half.
 */
namespace vexmoor;

/// <summary>
/// Every player-facing text of the game screens (and the developer gallery's), keyed by name, English and
/// Korean side by side. Screens read a text once when they build or refresh, through <see cref="Lang.Get"/>;
/// the level-up skills' texts stay in the skills data file, the bosses' names in the boss roster.
/// </summary>
public static class Texts
{
    public static readonly Phrase LobbyBattle = new("Battle", "전투하기");
    /// <summary>
    /// Serves two places: the name suggests a lobby label, and PopupItem.Awake also uses it as the
    /// title of the gem box, so a new wording shows up there too.
    /// </summary>
    public static readonly Phrase LobbyGemBox = new("Gem Box", "보석함");
    public static readonly Phrase Cancel = new("Cancel", "취소");
    public static readonly Phrase SkillUnlock = new("Skill Unlock", "스킬 잠금 해제");
    public static readonly Phrase AttackHint = new("If you stand still, attack.", "가만히 서있으면 공격 합니다.");
    /// <summary>
    /// Starts by closing a colour tag, so the text put in front has to open one. For example
    /// "&lt;color=#FFD647&gt;" + "3" + this shows a coloured 3 followed by a plain " Grade".
    /// </summary>
    public static readonly Phrase BossGradeSuffix = new("</color> Grade", "</color> 등급");
    public static readonly Phrase AllStagesCleared = new("All stages were cleared. It is now infinite stage.", "모든 스테이지 클리어 했습니다. 앞으로 무한 스테이지 입니다.");
    /// <summary>
    /// The leading space belongs to the text: "12" + this gives "12 Stage", and a caller that adds
    /// its own space would show two.
    /// </summary>
    public static readonly Phrase StageSuffix = new(" Stage", " 스테이지");
    public static readonly Phrase PauseJoystick1 = new("JOYSTICK 1", "조이스틱 1");
    public static readonly Phrase PauseJoystick2 = new("JOYSTICK 2", "조이스틱 2");
    public static readonly Phrase PauseTitle = new("PAUSE", "일시정지");
    /// <summary>
    /// The English half breaks into two lines while the Korean one stays on a single line, so the
    /// label needs room for both shapes.
    /// </summary>
    public static readonly Phrase PauseSound = new("SOUND\n EFFECT", "효과음");
    public static readonly Phrase PauseBgm = new("BGM", "배경음");
    public static readonly Phrase PauseContinue = new("CONTINUE", "계속 하기");
    public static readonly Phrase PauseGiveUp = new("GIVE UP", "포기 하기");
    public static readonly Phrase PauseQuit = new("QUIT", "게임 종료");
    public static readonly Phrase QuitTitle = new("Quit the game?", "게임을 종료할까요?");
    public static readonly Phrase Quit = new("Quit", "종료");
    public static readonly Phrase SummaryTitle = new("Battle Over", "전투 종료");
    public static readonly Phrase SummaryLobby = new("Lobby", "로비로");
    public static readonly Phrase SummaryBossChallenge = new("Boss challenge", "보스 도전");
    public static readonly Phrase SummaryStageReached = new("Stage reached", "도달 스테이지");
    public static readonly Phrase SummaryBestStage = new("Best stage", "최고 스테이지");
    public static readonly Phrase SummaryTime = new("Time", "시간");
    public static readonly Phrase SummaryLevel = new("Level", "레벨");
    public static readonly Phrase SummaryGemsGained = new("Gems gained", "얻은 보석");
    /// <summary>
    /// Unlike BossGradeSuffix this closes no colour tag, so the two cannot be exchanged: here a tag
    /// opened before the grade would stay open.
    /// </summary>
    public static readonly Phrase SummaryGradeSuffix = new(" Grade", " 등급");
    /// <summary>
    /// Opens and closes its own colour, and begins with two spaces, so it can be appended straight
    /// to a finished value without changing that value's colour.
    /// </summary>
    public static readonly Phrase SummaryNewBest = new("  <color=#FF6B5E>NEW!</color>", "  <color=#FF6B5E>신기록!</color>");
    public static readonly Phrase ContinueRun = new("Continue", "이어하기");
    public static readonly Phrase ContinueGiveUp = new("Give Up", "포기하기");
    /// <summary>
    /// PopupItem.Awake copies this text and the next four into the gem box labels. It does so in
    /// Awake and not in OnEnable, so closing and reopening the box does not read them again.
    /// </summary>
    public static readonly Phrase GemBoxSort = new("Sort", "정렬");
    public static readonly Phrase GemBoxEquipment = new("<color=#FFD647>Equipment</color>", "<color=#FFD647>장착</color>");
    /// <summary>
    /// The merge itself is decided in PopupItem.Drop, which asks for the same grade and the same
    /// colour, and refuses a gem already at the top grade. A change to that rule needs a change
    /// here.
    /// </summary>
    public static readonly Phrase GemBoxMergeHint = new("Gems of the same rank are  <color=#FFD647>stacked up</color>", "같은 보석을 드래그, 겹치면 <color=#FFD647>등급 업</color>");
    /// <summary>
    /// Matches PopupItem.BossModeCheck, which counts gems with the first boss slot's grade and
    /// ignores their colours; an empty first slot rules the challenge out.
    /// </summary>
    public static readonly Phrase GemBoxBossHint = new("Please put the same gem,  <color=#FFD647>Boss Battle</color>", "같은 등급의 보석을 올리면,  <color=#FFD647>보스전</color>");
    public static readonly Phrase GemBoxBossBattle = new("Boss Battle", "보스 전투");
    public static readonly Phrase GemAttack = new("Attack", "공격력");
    public static readonly Phrase GemHp = new("HP", "체력");
    public static readonly Phrase GemAttackSpeed = new("Attack Speed", "공격 속도");
    public static readonly Phrase GemMoveSpeed = new("Move Speed", "이동 속도");
    /// <summary>
    /// In this short set only the English halves are shorter; the Korean halves equal those of the
    /// long set above, so a changed Korean stat name has to be edited in both.
    /// </summary>
    public static readonly Phrase GemAttackShort = new("Atk", "공격력");
    public static readonly Phrase GemHpShort = new("Hp", "체력");
    public static readonly Phrase GemAttackSpeedShort = new("AtkSpd", "공격 속도");
    public static readonly Phrase GemMoveSpeedShort = new("MoveSpd", "이동 속도");
    public static readonly Phrase LeftStick = new("left stick", "왼쪽 스틱");
    public static readonly Phrase DPad = new("D-pad", "방향 패드");
    public static readonly Phrase KeySpace = new("Space", "스페이스");
    public static readonly Phrase GemsByGrade = new("Gems by grade", "등급별 보석");
    public static readonly Phrase StageLabel = new("STAGE", "스테이지");
    public static readonly Phrase LevelUp = new("LEVEL UP!", "레벨 업!");
    public static readonly Phrase StartSkillBanner = new("START SKILL", "시작 스킬");
    public static readonly Phrase BossCaption = new("— BOSS —", "— 보스 —");
    public static readonly Phrase ChooseSkill = new("Choose a skill", "스킬을 선택하세요");
    public static readonly Phrase ChooseStartSkill = new("Choose a start skill", "시작 스킬을 선택하세요");
    public static readonly Phrase GoblinGift = new("A goblin offers you a gift", "고블린이 선물을 건넵니다");
    public static readonly Phrase Tagline = new("Shadows of the Moonlit Moor", "달빛 황야의 그림자");
    public static readonly Phrase StartSkillTitle = new("Start Skill", "시작 스킬");
    public static readonly Phrase YouFell = new("You fell!", "쓰러졌습니다!");
    public static readonly Phrase On = new("ON", "켜짐");
    public static readonly Phrase Off = new("OFF", "꺼짐");
    public static readonly Phrase NoticeTitle = new("Notice", "공지사항");
    /// <summary>
    /// Two arguments, each joined from several literals with +. The lone comma after the first
    /// closing size tag separates English from Korean; turning a + into a comma, or the reverse,
    /// changes the number of arguments and no longer compiles.
    /// </summary>
    public static readonly Phrase NoticeBody = new(
        "Update 1.0.21\n-Gem Box <color=#FFBD27> Increase Slots </color>\n-add <color=#FFBD27> skill name </color>\n" +
        "-Fixed button type <color=#FFBD27> Add joystick </color>\n \n<size=15> * Look forward to more content, " +
        "including stage expansion, skill expansion, character skins, and more. </size>",
        "1.0.21 업데이트\n -보석함 <color=#FFBD27>슬롯 증가</color>\n -<color=#FFBD27>스킬 이름</color> 추가\n" +
        " -고정 버튼형 <color=#FFBD27>조이스틱 추가</color>\n \n <size=15> *앞으로 스테이지 확장, 스킬 확장, 캐릭터 스킨 등등  " +
        "다양한 컨텐츠로 찾아뵙겠습니다.</size>");
    public static readonly Phrase UpdateMessage = new("A new version is out.\nPlease update to keep playing.", "새 버전이 나왔습니다.\n업데이트 후 이용해 주세요.");
    public static readonly Phrase UpdateButton = new("Update", "업데이트");
    /// <summary>
    /// The holes stand in a different place in each language: with 3 and "X" the halves give "Grade
    /// 3 · X" and "3등급 · X". That is why this is a format and not a prefix, which could not put the
    /// number first in Korean only.
    /// </summary>
    public static readonly Phrase GemGradeFormat = new("Grade {0} · {1}", "{0}등급 · {1}");
    /// <summary>
    /// Has a space on both sides, so it joins two names directly: "left stick" + this + "D-pad"
    /// reads "left stick or D-pad".
    /// </summary>
    public static readonly Phrase HintOr = new(" or ", " 또는 ");
    public static readonly Phrase HintWalk = new("Walk", "이동");
    public static readonly Phrase HintDash = new("Dash", "대시");
    public static readonly Phrase HintPause = new("Pause", "일시정지");
    public static readonly Phrase ScreenShake = new("Screen shake", "화면 흔들림");
    public static readonly Phrase TouchAlways = new("ON-SCREEN\nALWAYS", "화면 조작\n항상");
    public static readonly Phrase TouchNever = new("ON-SCREEN\nNEVER", "화면 조작\n끄기");
    public static readonly Phrase TouchAuto = new("ON-SCREEN\nAUTO", "화면 조작\n자동");
    /// <summary>
    /// Leaves its colour tag open so that the number appended next takes the colour. The caller has
    /// to add the closing tag, as in this + "12" + "&lt;/color&gt;", before any text that should
    /// look plain.
    /// </summary>
    public static readonly Phrase BestStagePrefix = new("Best Stage : <color=#FDA91A>", "최고 스테이지 : <color=#FDA91A>");

    // The developer gallery.
    public static readonly Phrase GalleryTitle = new("Vexmoor  UI  Gallery", "Vexmoor  UI  갤러리");
    public static readonly Phrase GalleryButtons = new("Buttons", "버튼");
    public static readonly Phrase GalleryPlay = new("Play", "시작");
    public static readonly Phrase GallerySettings = new("Settings", "설정");
    public static readonly Phrase GalleryGiveUp = new("Give up", "포기");
    public static readonly Phrase GalleryLocked = new("Locked", "잠김");
    /// <summary>
    /// Only the first hole is coloured. With 3 and "Play" the English half shows a yellow 3 and
    /// then "last: Play" in the label's own colour.
    /// </summary>
    public static readonly Phrase GalleryClicksFormat = new("Clicks: <color=#FFD647>{0}</color>   last: {1}", "클릭: <color=#FFD647>{0}</color>   마지막: {1}");
    public static readonly Phrase GallerySoundEffects = new("Sound effects", "효과음");
    public static readonly Phrase GalleryMusic = new("Music", "배경음");
    public static readonly Phrase GallerySoundPrefix = new("Sound ", "효과음 ");
    public static readonly Phrase GalleryMusicPrefix = new("Music ", "배경음 ");
    /// <summary>
    /// The percent sign is plain text and nothing here scales the number, so the value must already
    /// be a percentage: 80 shows "80%", while 0.8 would show "0.8%".
    /// </summary>
    public static readonly Phrase GalleryVolumeFormat = new("Volume  <color=#FFD647>{0}%</color>", "음량  <color=#FFD647>{0}%</color>");
    public static readonly Phrase GalleryNameHint = new("Your name...", "이름을 입력...");
    public static readonly Phrase GalleryTypeHint = new("Type, then press Enter", "입력 후 Enter");
    public static readonly Phrase GalleryHello = new("Hello, ", "안녕하세요, ");
    public static readonly Phrase GalleryScrollView = new("Scroll view", "스크롤 뷰");
    public static readonly Phrase GalleryDragHint = new("Drag or use the wheel", "드래그하거나 휠을 굴리세요");
    /// <summary>
    /// Ends in a space because the stage number is appended: this + "7" gives "Chosen: stage 7".
    /// </summary>
    public static readonly Phrase GalleryChosenStage = new("Chosen: stage ", "선택: 스테이지 ");
    public static readonly Phrase GalleryRichText = new("Rich text", "서식 있는 글");
    public static readonly Phrase GalleryImages = new("Images", "이미지");
    public static readonly Phrase GalleryRadialFill = new("radial fill", "원형 채우기");
    public static readonly Phrase GallerySpriteRadial = new("sprite radial", "스프라이트 채우기");
    public static readonly Phrase GallerySprite = new("sprite", "스프라이트");
    public static readonly Phrase GalleryGreyMaterial = new("grey material", "회색 재질");
    public static readonly Phrase GalleryJoystick = new("Joystick", "조이스틱");
    /// <summary>
    /// The value goes on a second line inside two nested tags, colour within size. Both are closed
    /// in reverse order here, so the caller passes only the bare value.
    /// </summary>
    public static readonly Phrase GalleryAxisFormat = new("Horizontal\n<size=34><color=#FFD647>{0}</color></size>", "가로 축\n<size=34><color=#FFD647>{0}</color></size>");
    public static readonly Phrase GallerySounds = new("Sounds", "효과음");
    public static readonly Phrase GalleryNoSounds = new("No sounds found", "효과음 없음");
    public static readonly Phrase GallerySkeleton = new("Skeleton", "스켈레톤");
    public static readonly Phrase GalleryNoSkeleton = new("No skeleton files yet", "스켈레톤 파일 없음");
    public static readonly Phrase GalleryStageFormat = new("Stage {0}", "스테이지 {0}");
    /// <summary>
    /// The same start as GalleryStageFormat plus a coloured mark: 10 gives "Stage 10  BOSS". The
    /// mark has its own closed tag, so the stage number keeps the label's colour.
    /// </summary>
    public static readonly Phrase GalleryBossStageFormat = new("Stage {0}  <color=#FF7A6E>BOSS</color>", "스테이지 {0}  <color=#FF7A6E>보스</color>");

    // Shown the same in both languages.
    public static readonly Phrase GameTitle = new("VEXMOOR", "VEXMOOR");
    public static readonly Phrase LevelPrefix = new("LV ", "LV ");
    public static readonly Phrase MaxLevelPrefix = new("Max LV ", "Max LV ");
    public static readonly Phrase NoticeOk = new("OK", "OK");
    public static readonly Phrase AdMark = new("AD", "AD");
}
