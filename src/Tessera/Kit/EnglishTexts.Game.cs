internal static partial class EnglishTexts
{
    /// <summary>The game screen with its cards, aids, dialogs, result and tutorial, and the rules pages.</summary>
    private static readonly (string, string)[] Game =
    [
        // Words other screens show as well.
        ("やめる", "Cancel"),
        ("戻る", "Back"),
        ("もう一度", "Retry"),
        ("ホーム", "Home"),
        ("レート", "Rating"),
        ("ヒント", "Hint"),
        ("待った", "Undo"),
        ("ギブアップ", "Give up"),
        ("ノーマル", "Normal"),
        ("重力", "Gravity"),
        ("額縁", "Frame"),
        ("読み込み中", "Loading"),
        ("ゴールドが足りません", "Not enough gold"),
        ("ログインボーナスやプレゼントでゴールドがもらえます。", "Get more gold from login bonuses and gifts."),
        ("レートUP中 {0}", "Boost {0}"),

        // Durations: the longer forms first, as a shorter one would take their start.
        ("{0}時間{1}分", "{0} h {1} min"),
        ("{0}時間", "{0} h"),
        ("{0}分間", "{0} min"),
        ("{0}秒間", "{0} sec"),

        // The side cards.
        ("難しい", "Daily"),
        ("ミス", "Misses"),
        ("1ターン", "1 turn"),
        ("達成！", "Done!"),
        ("失敗", "Failed"),
        ("つながりません", "These don't connect"),
        ("ヒントは表示中です", "Hint already shown"),
        ("コンボボーナス！", "Combo bonus!"),

        // The aids and their offers.
        ("一時停止", "Pause"),
        ("一時停止中", "Paused"),
        ("再開する", "Resume"),
        ("動画x{0}", "Video x{0}"),
        ("動画を見て使う", "Watch a video"),
        ("{0}ゴールドで使う", "Use {0}G"),
        ("{0}ゴールドでヒントを表示しますか？", "Show a hint for {0}G?"),
        ("{0}ゴールドで手を戻しますか？", "Take moves back for {0}G?"),
        ("レート上昇チャンス", "Rating boost"),
        ("15分間、クリアで得られるレートが増えます。", "For 15 minutes, every clear earns extra rating."),
        ("レートUP開始", "Boost started"),
        ("今から{0}、\nクリアで得られるレートが増えます。", "For the next {0},\nevery clear earns extra rating."),
        ("ギブアップしますか？", "Give up?"),
        ("レートが下がります。", "Your rating will go down."),
        ("続ける", "Keep playing"),

        // The record and undo bars.
        ("棋譜", "Record"),
        ("解答", "Answer"),
        ("解答(動画)", "Video answer"),
        ("解答(無料)", "Free answer"),
        ("動画を見ると解答を見られます。", "Watch a video to see the answer."),
        ("動画を見る", "Watch video"),
        ("最初", "First"),
        ("進む", "Next"),
        ("最後", "Last"),
        ("決定", "Confirm"),
        ("手数", "Moves"),
        ("手数 {0}", "Moves {0}"),
        ("結果", "Result"),
        ("何手戻しますか？", "How far back?"),
        ("＋", "+"),

        // The dead end.
        ("この盤面はもう全部消せません", "This board can't be cleared now"),
        ("この手で詰みました", "This move left no way out"),
        ("詰む前からの解答", "Answer from before"),

        // The result.
        ("クリア！", "Clear!"),
        ("手詰まり…", "No moves"),
        ("タイム {0}   ミス {1}回", "Time {0}   Misses {1}"),
        ("次の難易度までのレート数", "Rating to the next level"),
        ("次のレベルへ", "Next level"),
        ("昇段！", "Promoted!"),
        ("昇級！", "Promoted!"),
        ("新しいモード", "New modes"),
        ("{0}モードと{1}モードでも遊べます。", "Now you can also play the {0} and {1} modes."),
        // Where a clear's gain came from: each part after the base may be followed by more.
        ("基本 +{0}　{1}", "Base +{0}  {1}"),
        ("基本 +{0}", "Base +{0}"),
        ("コンボ +{0}　{1}", "Combo +{0}  {1}"),
        ("コンボ +{0}", "Combo +{0}"),
        ("チャレンジ +{0}　{1}", "Challenge +{0}  {1}"),
        ("チャレンジ +{0}", "Challenge +{0}"),
        ("レートUP +{0}", "Boost +{0}"),

        // The tutorial.
        ("Tesseraは麻雀牌を使用したパズルゲームです。", "Tessera is a puzzle game played with mahjong tiles."),
        ("クリア条件は牌を全部消すことです。", "To clear a board, remove every tile."),
        ("同じ柄の牌同士を消すことが出来ます。", "Two tiles with the same picture can be removed together."),
        ("線を引いて2回曲がるまでなら消せます。", "A pair can go if a line with up to two turns joins it."),
        ("端も消せます。", "The line may also run around the edge."),
        ("全ての牌を消すことによってクリアとなります。", "Remove every tile and the board is cleared."),
        ("これで、Tesseraのチュートリアルは終了です。", "That's the end of the Tessera tutorial."),
        ("Tesseraはゆっくりと考えながら遊べるパズルです。\nたくさん解いてみてください。", "Tessera is a puzzle to enjoy at your own pace.\nHave fun solving lots of boards!"),
        ("タップして次へ", "Tap to continue"),
        ("光っている牌をタップしてください", "Tap the glowing tile"),
        ("同じ柄の牌をタップしてください", "Now tap the matching tile"),
        ("残りの牌も消していきます", "Now the rest are cleared for you"),

        // The debug tools.
        ("自動", "Auto"),
        ("ヒント表示", "Hints"),
        ("ヒント数", "Pairs"),
        ("解答率", "Solve rate"),
        ("1枚消し", "Remove 1"),
        ("1枚消し ON", "Remove 1 ON"),
        ("難問探索", "Find hard"),
        ("盤面送信", "Send board"),
        ("盤面受信", "Get board"),

        // The rules.
        ("ルール", "Rules"),
        ("前へ", "Previous"),
        ("次へ", "Next"),
        (
            "1.Tessera\n\nTesseraは麻雀牌を使ったパズルです。\nこのパズルの目的は、画面内の牌を全て消すことです。\nまた、牌の数が増えるほど難易度は上がります。\n\n牌を消すのには条件があり、次の項目で説明します。",
            "1. Tessera\n\nTessera is a puzzle played with mahjong tiles.\nYour goal is to remove every tile on the board.\nThe more tiles there are, the harder it gets.\n\nThe next pages explain how tiles can be removed."
        ),
        (
            "2.消せる条件1\n\n牌を消すためには2つの条件があります。\n一つ目は、同じ柄の牌を2枚1組で消していくというものです。\n同じ柄の牌を2枚探し、タップして消していきます。\n\n二つ目の条件は次の項目で説明します。",
            "2. Removing tiles: rule 1\n\nTwo rules decide which tiles can be removed.\nThe first: tiles go in pairs with the same picture.\nFind two matching tiles and tap both to remove them.\n\nThe second rule is on the next page."
        ),
        (
            "3.消せる条件2\n\n同じ柄の牌であることともう一つ、条件があります。\n消す2枚の牌は、他の牌を通らない、2回まで曲がった線で結べなくてはなりません。",
            "3. Removing tiles: rule 2\n\nMatching pictures are not enough.\nThe two tiles must be joined by a line that passes no other tile and turns at most twice."
        ),
        (
            "4.外側を通る線\n\n並んでいる牌の外側にも線を通すことができます。\n他の牌にさえぎられて、2回までの曲がりで結べない2枚は消せません。",
            "4. Lines around the outside\n\nThe line may also run around the outside of the tiles.\nIf other tiles are in the way and no line with two turns or fewer can join a pair, it cannot be removed."
        ),
        (
            "5.クリア\n\n全ての牌を消すとクリアになります。\n時間制限やスコアは無いので、ゆっくりと考えてクリアを目指して下さい。\nクリアするとレートが上がり、段位が上がるとさらに難易度の高いステージで遊べます。\n\nまた、消せる牌がなくなった時は「手詰まり」となり、ゲームオーバーとなります。",
            "5. Clearing\n\nRemove every tile to clear the board. There is no time limit and no score: take your time.\nClears raise your rating, and your rank climbs from Kyu 10 (beginner) to Kyu 1, then Dan 1 to Dan 10 (master), opening harder boards.\n\nWhen no pair can be removed, you are out of moves and the game is over."
        ),
        (
            "6.重力モードと額縁モード\n\n重力モードでは、牌を消すとその上の牌が下に落ちてきます。\n額縁モードには外側の通り道がありません。並んでいる牌の外側に線を通すことはできません。",
            "6. Gravity and Frame modes\n\nIn Gravity mode, when tiles are removed, the tiles above them fall down.\nFrame mode has no path around the outside: no line can run outside the tiles."
        ),
        (
            "7.操作\n\n矢印キー：牌のカーソル　Enter・スペース：タップ\nH：ヒント　Z・Ctrl+Z：待った　Ctrl+Y：進める\n棋譜・待った：←→で一手　Home・Endで最初・最後\nP・Esc：一時停止と再開　Esc：戻る・閉じる\nTab・矢印キー：ボタンを選ぶ　Enter：押す\nホイール：スクロール　右クリック：選択を外す\nF11・Alt+Enter：全画面",
            "7. Controls\n\nArrow keys: move the tile cursor\nEnter, Space: tap   H: Hint\nZ, Ctrl+Z: Undo   Ctrl+Y: Redo\nRecord, Undo: ← → one move,\nHome, End: first, last move\nP, Esc: pause, resume   Esc: back, close\nTab, arrow keys: pick a button\nEnter: press   Wheel: scroll\nRight click: deselect\nF11, Alt+Enter: full screen"
        ),
        ("全ての牌を消すとクリア", "Remove every tile"),
        ("同じ柄の2枚（0回曲がり）", "A pair (no turns)"),
        ("1回曲がり", "One turn"),
        ("2回曲がり", "Two turns"),
        ("外側を通る", "Around the outside"),
        ("結べない", "Can't be joined"),
        ("最後の2枚を消すとクリア", "Remove the last pair"),
        ("重力：上の牌が落ちる", "Gravity: tiles above fall"),
        ("額縁：外側なし", "Frame: no outside path"),

        // Counts and names with a word after them, last: a longer pattern above may end in the same word.
        ("{0}モード", "{0}"),
        ("{0}回", "{0}"),
        ("{0}ターン", "{0} turns"),
        ("{0}レート", "{0}"),
        ("{0}手目", "Move {0}"),
    ];
}
