using System.Text;
using System.Text.Json;
using Orvex;
using Orvex.Config;
using Orvex.Resource;
using Platform;
using Platform.Device;
using Platform.UI;

/// <summary>
/// The repair dialog shown when a soft restart fails. It needs no scripts and no downloaded content: its
/// template is built in and its texts are compiled in. The first tap wipes the stored settings and
/// content on a worker thread, then fetches the entry configuration and the repair script it names,
/// checks the script's detached signature against the build's public key and runs it in an engine of
/// its own; whatever fails on the way is logged and reported, and the dialog still ends asking for a
/// restart. The next tap quits.
/// </summary>
public sealed class LaunchError : Behaviour
{
    public enum Status
    {
        None = 0,
        Clean = 1,
        Execute = 2,
        Finished = 3,
    }

    /// <summary>The build configuration's key of the public key (PEM) that repair scripts are signed with; without one no script runs.</summary>
    public const string ScriptKeyName = "LaunchErrorScriptKey";

    /// <summary>The detached signature lies beside the script, at its address with this ending.</summary>
    public const string SignatureSuffix = ".sig";

    /// <summary>Bodies longer than these are refused before they are decoded.</summary>
    public const int MaxEntryBytes = 1 << 20;

    public const int MaxScriptBytes = 4 << 20;

    public const int MaxSignatureBytes = 4096;

    private const string c_TitlePath = "Window/Main/Content/Back/Title/Text";
    private const string c_MessagePath = "Window/Main/Content/Scroll/Message";
    private const string c_ButtonTextPath = "Window/Main/Content/Buttons/OK/Text";
    private const string c_ButtonPath = "Window/Main/Content/Buttons/OK";

    public static LaunchError? instance;

    public UILabel? title;
    public UILabel? message;
    public UILabel? buttonText;
    public UIButton? button;
    public Status status;
    public Script? script;

    // ---- texts

    public static readonly Dictionary<string, Dictionary<string, string>> LanguageContent = new(StringComparer.Ordinal)
    {
        ["en"] = Table("Download Issue", "Your game has downloaded incorrectly. Please tap on the repair button to download it again.", "Repair",
            "Refreshing the Cache...", "Cache Cleared", "Cache cleared successfully! Kindly restart the game and give it another go!", "Alright!"),
        ["sc"] = Table("下载异常", "您的游戏下载异常。请点击修复按钮重新下载。", "修复", "刷新缓存中……", "缓存清理完成", "缓存清理成功！请重启游戏试试吧！", "好的！"),
        ["de"] = Table("Download Problem", "Dein Spiel wurde falsch heruntergeladen. Bitte tippe auf den Reparieren Button, um es erneut herunterzuladen.", "Reparieren",
            "Cache wird geleert ...", "Cache geleert", "Cache erfolgreich geleert! Bitte starte dein Spiel neu und versuche es erneut!", "Okay!"),
        ["fr"] = Table("Problème lors du téléchargement",
            "Ton jeu n'a pas été téléchargé correctement. Veille à appuyer sur le bouton « Réparer » pour le télécharger à nouveau.", "Réparer",
            "Suppression de la mémoire cache en cours...", "Mémoire cache supprimée avec succès",
            "La mémoire cache a été supprimée avec succès, veuillez redémarrer le jeu et réessayer !", "Ok !"),
        ["tr"] = Table("İndirme Sorunu", "Oyunun düzgün bir şekilde indirilemedi. Lütfen tamir et butonuna tıklayarak tekrar indir.", "Tamir Et",
            "Önbellek Temizleniyor...", "Önbellek Temizlendi", "Önbellek başarı ile temizlendi! Lütfen oyunu yeniden başlatın ve tekrar deneyin!", "Tamam!"),
        ["es"] = Table("Problema en la Descarga", "Tu juego se descargó incorrectamente. Por favor, toca el botón de reparar para descargarlo de nuevo.", "Reparar",
            "Actualizando la Memoria caché...", "Memoria caché borrada", "¡Memoria caché borrada con éxito! ¡Reinicia el juego y vuelve a intentarlo!", "¡De acuerdo!"),
        ["it"] = Table("Problema di Scaricamento", "Il gioco ha rilevato problemi di scaricamento. Clicca il tasto ripara per scaricare di nuovo.", "Ripara",
            "Rimozione delle Cache...", "Cache Rimosse", "Cache cancellate con successo! Riavvia il gioco e fai un altro tentativo!", "Va bene!"),
        ["pt"] = Table("Problema no Download", "Seu jogo foi baixado incorretamente. Por favor, pressione no botão reparar para baixar novamente.", "Reparar",
            "Atualizando o Cache...", "Cache Limpo", "Cache limpo! Por favor, reinicie o jogo e tente novamente!", "Tudo Certo!"),
        ["pl"] = Table("Problem z pobieraniem", "Twoja gra nie została prawidłowo pobrana. Naciśnij przycisk „Napraw”, aby ponownie pobrać grę.", "Napraw",
            "Czyszczenie pamięci podręcznej...", "Pamięć podręczna została wyczyszczona",
            "Pamięć podręczna została pomyślnie wyczyszczona! Prosimy o ponowne uruchomienie gry i spróbowanie jeszcze raz!", "W porządku!"),
        ["nl"] = Table("Downloadprobleem", "Je spel is incorrect gedownload. Tik op de knop 'Repareren' om opnieuw te downloaden.", "Repareren",
            "Cache legen...", "Cache geleegd", "Cache met succes geleegd! Herstart het spel en probeer het nog eens!", "Mooi zo!"),
        ["id"] = Table("Masalah Download", "Game Anda tidak di download dengan benar. Silakan ketuk tombol perbaikan untuk mendownloadnya lagi.", "Perbaiki",
            "Memperbarui cache...", "Cache Dibersihkan", "Cache dibersihkan dengan sukses! Silakan muat ulang permainan dan coba sekali lagi!", "Oke!"),
        ["ru"] = Table("Проблема со скачиванием", "Твоя игра скачалась некорректно. Пожалуйста, нажми на кнопку \"Починить\", чтобы скачать игру снова.", "Починить",
            "Идёт очищение кэша...", "Кэш очищен", "Кэш успешно очищен! Перезапусти игру и попробуй ещё раз!", "Хорошо!"),
        ["jp"] = Table("ダウンロード問題", "ゲームが正しくダウンロードされませんでした。修復ボタンをタップして、再ダウンロードしてください。", "修復",
            "キャッシュを更新中...", "キャッシュクリア完了", "キャッシュは正常にクリアされました！ゲームを再起動してください！", "オッケー!"),
        ["ko"] = Table("다운로드 오류", "게임 다운로드가 올바르게 완성되지 않았습니다. 수리 버튼을 클릭하여 다시 다운로드하세요.", "수리",
            "캐시 새로고침 중...", "캐시 삭제 완료", "캐시 삭제가 완료되었습니다! 게임을 완전히 종료했다 다시 실행해 주세요!", "알겠어요!"),
        ["th"] = Table("ปัญหาดาวน์โหลด", "เกมของคุณดาวน์โหลดไม่ถูกต้อง โปรดแตะที่ปุ่มแก้ไขเพื่อดาวน์โหลดพวกเขาอีกครั้ง", "แก้ไข",
            "กำลังล้างแคช...", "ล้างแคชแล้ว", "ล้างแคชสำเร็จแล้ว! โปรดเริ่มเกมใหม่แล้วลองอีกครั้ง!", "ตกลง!"),
        ["tc"] = Table("下載問題", "您的遊戲下載方式不正確。請點擊修復按鈕重新下載。", "修復", "清除快取中⋯⋯", "清理完成", "快取清理完畢！請重新啟動遊戲試試吧！", "好的！"),
    };

    private static Dictionary<string, string> Table(string title, string desc, string button, string cleaning, string successTitle, string successDesc, string ok) =>
        new(StringComparer.Ordinal)
        {
            ["Title"] = title,
            ["Desc"] = desc,
            ["Button"] = button,
            ["Cleaning"] = cleaning,
            ["SuccessTitle"] = successTitle,
            ["SuccessDesc"] = successDesc,
            ["OK"] = ok,
        };

    /// <summary>The table key of the device's language; English, and a Chinese reported as neither form, give "en".</summary>
    public static string Language => DeviceInfo.Language switch
    {
        SystemLanguage.Dutch => "nl",
        SystemLanguage.French => "fr",
        SystemLanguage.German => "de",
        SystemLanguage.Indonesian => "id",
        SystemLanguage.Italian => "it",
        SystemLanguage.Japanese => "jp",
        SystemLanguage.Korean => "ko",
        SystemLanguage.Polish => "pl",
        SystemLanguage.Portuguese => "pt",
        SystemLanguage.Russian => "ru",
        SystemLanguage.Spanish => "es",
        SystemLanguage.Thai => "th",
        SystemLanguage.Turkish => "tr",
        SystemLanguage.ChineseSimplified => "sc",
        SystemLanguage.ChineseTraditional => "tc",
        _ => "en",
    };

    public static string GetString(string key) => LanguageContent[Language][key];

    // ---- showing

    /// <summary>Logs and reports the failure, then shows the dialog (made the first time from the built-in template).</summary>
    public static void Show(string error)
    {
        PlatformLog.Error("LaunchError : " + error);
        LoggerManager.Instance.TraceLaunchError(error);
        if (!PlatformObject.Exists(instance))
        {
            // The template ships with the client; a world that has not registered it yet gets it now.
            if (BuiltinResources.LoadTemplate(LaunchErrorResource.Name) is null) LaunchErrorResource.Register();
            var view = PlatformObject.Instantiate(BuiltinResources.LoadTemplate(LaunchErrorResource.Name)!);
            EngineUtil.DontDestroyOnLoad(view);
            instance = view.AddComponent<LaunchError>();
        }
        var dialog = instance!;
        if (dialog.title is not null) dialog.title.Text = GetString("Title");
        if (dialog.message is not null) dialog.message.Text = GetString("Desc");
        if (dialog.buttonText is not null) dialog.buttonText.Text = GetString("Button");
        EngineUtil.SetActive(dialog.SceneObject, true);
    }

    public static void Hide()
    {
        if (PlatformObject.Exists(instance)) EngineUtil.SetActive(instance!.SceneObject, false);
    }

    protected override void OnCreate()
    {
        title = SceneObject.Transform.Find(c_TitlePath)?.SceneObject.GetComponent<UILabel>();
        message = SceneObject.Transform.Find(c_MessagePath)?.SceneObject.GetComponent<UILabel>();
        buttonText = SceneObject.Transform.Find(c_ButtonTextPath)?.SceneObject.GetComponent<UILabel>();
        button = SceneObject.Transform.Find(c_ButtonPath)?.SceneObject.GetComponent<UIButton>();
        if (button is null) return;
        button.Interactable = true;
        button.OnClick.AddListener(OnButtonClick);
    }

    // ---- the repair

    public void OnButtonClick()
    {
        switch (status)
        {
            case Status.Finished:
                Game.QuitGame();
                return;
            case Status.Clean or Status.Execute:
                return;
        }
        status = Status.Clean;
        if (message is not null) message.Text = GetString("Cleaning");
        if (button is not null) button.SceneObject.SetActive(false);
        try
        {
            GlobalConfig.DeleteAll();
            HttpUtil.StopAll();
            ResourceManager.Instance.Shutdown();
            LoggerManager.Instance.Shutdown();
        }
        catch (Exception e)
        {
            var text = "LaunchError Shutdown Error : " + e;
            PlatformLog.Error(text);
            LoggerManager.Instance.TraceLaunchError(text);
        }
        // Folders are read here, on the main thread, so the worker wipes what this world names.
        var folders = new WipeFolders(ResourceConst.AssetBundleDataPath, ResourceConst.AssetBundleDownloadPath, ResourceConst.AssetBundlesWebPath,
            PathUtil.InternalDataPath, PathUtil.PersistentDataPath);
        Task.Run(() => DeleteCache(folders));
    }

    public readonly record struct WipeFolders(string Content, string Staging, string Web, string Internal, string Persistent);

    /// <summary>
    /// Deletes the content folders, every INI file and then everything else below the internal and
    /// persistent folders (keeping those two). A folder that is empty, relative, a root or the home
    /// folder is refused, which skips the rest like any other failure; the dialog goes on either way.
    /// </summary>
    public static void DeleteCache(WipeFolders folders)
    {
        try
        {
            foreach (var folder in new[] { folders.Content, folders.Staging, folders.Web })
                FileUtil.DeleteFolder(Checked(folder), true);
            FileUtil.DeleteFiles(Checked(folders.Internal), "*.ini", true);
            FileUtil.DeleteFiles(Checked(folders.Persistent), "*.ini", true);
            FileUtil.DeleteFolder(Checked(folders.Internal), false);
            FileUtil.DeleteFolder(Checked(folders.Persistent), false);
        }
        catch (Exception e)
        {
            var text = "LaunchError DeleteCache Error : " + e;
            MainThreadUtility.RunOnMainThread(() =>
            {
                PlatformLog.Error(text);
                LoggerManager.Instance.TraceLaunchError(text);
            });
        }
        MainThreadUtility.RunOnMainThread(() =>
        {
            if (PlatformObject.Exists(instance)) instance!.ExecuteScript();
        });
    }

    private static string Checked(string folder) =>
        SafeDelete.IsSafeFolder(folder) ? folder : throw new IOException("refusing to wipe the folder \"" + folder + "\": it is empty, relative, a root or the home folder");

    private async void ExecuteScript()
    {
        try
        {
            var entryUrl = GameConfig.Get("EntryUrl");
            var (code, error, bytes) = await HttpUtil.httpGetAsync(entryUrl, Capped(MaxEntryBytes));
            if (code != 0) throw new IOException("Entry Download Fail : " + error + "  Url : " + entryUrl);
            if (bytes is { Length: > MaxEntryBytes }) throw new InvalidDataException("Entry Download Fail : the entry configuration is larger than " + MaxEntryBytes + " bytes  Url : " + entryUrl);
            var entry = new UTF8Encoding(false).GetString(bytes ?? []);
            logger.info("EntryStr : " + entry);
            var scriptUrl = RepairScriptUrl(entry);
            logger.info("ScriptUrl : " + scriptUrl);
            var source = Checked(await HttpUtil.httpGetAsync(scriptUrl, Capped(MaxScriptBytes)), scriptUrl, MaxScriptBytes);
            var signatureUrl = scriptUrl + SignatureSuffix;
            var signature = Checked(await HttpUtil.httpGetAsync(signatureUrl, Capped(MaxSignatureBytes)), signatureUrl, MaxSignatureBytes);
            if (!DetachedSignature.Verify(GameConfig.Get(ScriptKeyName), source, signature))
                throw new InvalidDataException("Script Download Fail : 修复脚本签名校验失败  Url : " + scriptUrl);

            status = Status.Execute;
            script = new Script();
            ScriptManager.Instance.Initialize(script);
            script.LoadBufferByString("LaunchError.orv", source, null);
        }
        catch (Exception e)
        {
            Failed(e);
        }
    }

    // Awaited on the HTTP awaiter itself, whose listener runs on the main thread: the repair never
    // continues on a worker thread.
    // The body is refused while it arrives once it passes the limit, so a large answer is never held whole.
    private static Action<HttpRequest> Capped(int limit) => request => request.Request.Download!.MaxLength = limit;

    private static byte[] Checked((int errorCode, string error, byte[]? bytes) answer, string url, int limit)
    {
        if (answer.errorCode != 0) throw new IOException("Script Download Fail : " + answer.error + "  Url : " + url);
        if (answer.bytes is { Length: var length } && length > limit) throw new InvalidDataException("Script Download Fail : larger than " + limit + " bytes  Url : " + url);
        return answer.bytes ?? [];
    }

    /// <summary>
    /// The repair script's address: the "LaunchErrorUrl" of the first entry whose "Version" list holds
    /// "Default", or the build configuration's "LaunchErrorUrl" when there is no such entry or address.
    /// </summary>
    public static string RepairScriptUrl(string entry)
    {
        using var document = JsonDocument.Parse(entry, new JsonDocumentOptions { MaxDepth = 16 });
        foreach (var item in document.RootElement.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("Version", out var versions) || versions.ValueKind != JsonValueKind.Array) continue;
            bool isDefault = false;
            foreach (var version in versions.EnumerateArray())
                if (version.ValueKind == JsonValueKind.String && version.GetString() == "Default") isDefault = true;
            if (!isDefault) continue;
            if (item.TryGetProperty("LaunchErrorUrl", out var url) && url.ValueKind == JsonValueKind.String && url.GetString() is { Length: > 0 } address) return address;
            break;
        }
        return GameConfig.Get("LaunchErrorUrl");
    }

    protected override void OnUpdate()
    {
        if (status != Status.Execute) return;
        var repair = script;
        if (repair is null) return;
        try
        {
            if (repair.UpdateCoroutine()) return;
            script = null;
            CleanOver();
        }
        catch (Exception e)
        {
            Failed(e);
        }
    }

    private void Failed(Exception e)
    {
        var text = "LaunchError ExecuteScript Error : " + e;
        PlatformLog.Error(text);
        LoggerManager.Instance.TraceLaunchError(text);
        script = null;
        CleanOver();
    }

    /// <summary>The success texts and the button back, whatever happened: the next tap quits.</summary>
    public void CleanOver()
    {
        if (button is not null) button.SceneObject.SetActive(true);
        if (title is not null) title.Text = GetString("SuccessTitle");
        if (message is not null) message.Text = GetString("SuccessDesc");
        if (buttonText is not null) buttonText.Text = GetString("OK");
        status = Status.Finished;
        if (button is not null) button.Interactable = true;
    }
}
