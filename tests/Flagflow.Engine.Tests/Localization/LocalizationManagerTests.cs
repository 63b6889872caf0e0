/*
 * Tests LocalizationManager against small terms files written to a temporary directory, with an
 * in-memory store in place of saved settings. Load builds a manager from the fixture for a given
 * store and culture; passing the same store to a second Load plays the part of the next run. The
 * malformed cases skip Load and hand their own JSON to the constructor through Write.
 */
using System.Globalization;
using System.Text;
using Flagflow.Engine.Localization;
using Flagflow.Engine.Tests.Support;

namespace Flagflow.Engine.Tests.Localization;

public sealed class LocalizationManagerTests : IDisposable
{
    // Written with a byte order mark, as editors on some systems save it.
    private const string Fixture = """
        {
          // translators may leave notes
          "languages": ["English", "Chinese", "Arabic"],
          "terms": {
            "Play": { "English": "Play", "Chinese": "开始", "Arabic": "ابدأ" },
            "OnlyEnglish": { "English": "Only" },
            "Untranslated": { "English": "Soon", "Chinese": "", "Arabic": "" }
          }
        }
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so cases do not share this
    /// directory, and Dispose lets it go after each one.
    /// </summary>
    private readonly TempDirectory _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("English", "Play", "Play", true)]
    [InlineData("Chinese", "Play", "开始", true)]
    [InlineData("Arabic", "Play", "ابدأ", true)]
    [InlineData("Chinese", "OnlyEnglish", "OnlyEnglish", false)]
    [InlineData("Arabic", "Untranslated", "Untranslated", false)]
    [InlineData("English", "NoSuchTerm", "NoSuchTerm", false)]
    [InlineData("English", "", "", false)]
    public void GetTranslation_GivesTheCurrentLanguageOrElseTheKey(string language, string term, string expected, bool found)
    {
        LocalizationManager loc = Load(new MemoryLanguageStore(language));

        // The fallback is the key and not the English text: "OnlyEnglish" asked for in Chinese
        // gives "OnlyEnglish", not "Only". TryGetTranslation tells the two outcomes apart, giving
        // false and null where GetTranslation gives the key.
        Assert.Equal(expected, loc.GetTranslation(term));
        Assert.Equal(found, loc.TryGetTranslation(term, out string? text));
        Assert.Equal(found ? expected : null, text);
    }

    [Fact]
    public void ChangingLanguage_RaisesTheEventOnceSavesTheChoiceAndIsRememberedNextRun()
    {
        var store = new MemoryLanguageStore();
        LocalizationManager loc = Load(store);
        var raised = new List<string>();
        // Looking up a term inside the handler shows that the new language is already in force
        // when the event is raised.
        loc.LanguageChanged += language => raised.Add(language + ":" + loc.GetTranslation("Play"));

        loc.CurrentLanguage = "Arabic";
        // Setting the current language again must stay silent; the single entry expected in the
        // list below proves it.
        loc.CurrentLanguage = "Arabic";

        Assert.Equal(["Arabic:ابدأ"], raised);
        Assert.Equal("Arabic", store.Stored);
        // A second manager on the same store stands for the next run. The Chinese culture would
        // give Chinese, so getting Arabic shows that the stored choice wins.
        Assert.Equal("Arabic", Load(store, "zh-CN").CurrentLanguage);
    }

    [Fact]
    public void SettingAnUnlistedLanguage_ThrowsAndChangesNothing()
    {
        var store = new MemoryLanguageStore();
        LocalizationManager loc = Load(store);
        loc.LanguageChanged += _ => Assert.Fail("no change expected");

        Assert.Throws<ArgumentException>(() => loc.CurrentLanguage = "Korean");
        // Names are compared with case, so "english" is refused although "English" is listed.
        Assert.Throws<ArgumentException>(() => loc.CurrentLanguage = "english");

        Assert.Equal("English", loc.CurrentLanguage);
        Assert.Equal(0, store.Saves);
    }

    /// <summary>
    /// A stored language wins if the file lists it. Otherwise the culture's language decides,
    /// whatever its region or script (zh-Hant-TW gives Chinese), and a culture with no listed
    /// language, such as fr-FR, gives English. A stored "Korean" is not listed, so zh-CN decides.
    /// </summary>
    [Theory]
    [InlineData(null, "en-US", "English")]
    [InlineData(null, "zh-CN", "Chinese")]
    [InlineData(null, "zh-Hant-TW", "Chinese")]
    [InlineData(null, "ar-EG", "Arabic")]
    [InlineData(null, "fr-FR", "English")]
    [InlineData(null, "", "English")]
    [InlineData("Arabic", "zh-CN", "Arabic")]
    [InlineData("Chinese", "ar-SA", "Chinese")]
    [InlineData("Korean", "zh-CN", "Chinese")]
    public void StartingLanguage_IsTheStoredOneElseTheSystemCulturesOne(string? stored, string culture, string expected)
    {
        var store = new MemoryLanguageStore(stored);

        LocalizationManager loc = Load(store, culture);

        Assert.Equal(expected, loc.CurrentLanguage);
        Assert.Equal(0, store.Saves); // only the player's own choice is stored
    }

    /// <summary>
    /// The second value is the path the error must report: dots between nested members, an index
    /// for an array element, (root) when the document itself is wrong. For broken syntax it is the
    /// place reached: a trailing comma after English reports terms.Play.English.
    /// </summary>
    [Theory]
    [InlineData("{'languages':['English'],'terms':{'Play':{'English':3}}}", "terms.Play.English")]
    [InlineData("{'languages':['English'],'terms':{'Play':{'English':null}}}", "terms.Play.English")]
    [InlineData("{'languages':['English'],'terms':{'Play':{'Englsh':'Play'}}}", "terms.Play.Englsh")]
    [InlineData("{'languages':['English'],'terms':{'Play':{'English':'a','English':'b'}}}", "terms.Play.English")]
    [InlineData("{'languages':['English'],'terms':{'Play':{'English':'a'},'Play':{'English':'b'}}}", "terms.Play")]
    [InlineData("{'languages':['English'],'terms':{'Play':'Play'}}", "terms.Play")]
    [InlineData("{'languages':['English'],'terms':{'Play':{'English':'Play',}}}", "terms.Play.English")]
    [InlineData("{'languages':['English'],'terms':{'Play':{'English':'Play'}", "terms.Play")]
    [InlineData("{'languages':'English','terms':{}}", "languages")]
    [InlineData("{'languages':['English',1],'terms':{}}", "languages[1]")]
    [InlineData("{'languages':[],'terms':{}}", "languages")]
    [InlineData("{'languages':['English']}", "terms")]
    [InlineData("{'terms':{}}", "languages")]
    [InlineData("{'languages':['English'],'terms':{},'extra':1}", "extra")]
    [InlineData("[]", "(root)")]
    [InlineData("", "(root)")]
    public void MalformedFile_FailsNamingTheFileAndTheMember(string json, string member)
    {
        // The cases use single quotes to stay readable inside C# strings; JSON needs double ones.
        // A case therefore cannot contain an apostrophe of its own.
        string path = Write(json.Replace('\'', '"'));

        // The file is read in the constructor, so a bad one fails there and not at the first
        // lookup.
        var error = Assert.Throws<TermsFileException>(() => new LocalizationManager(path, new MemoryLanguageStore()));

        Assert.Equal(member, error.Member);
        Assert.Contains(path, error.Message);
        // The quotes pin the whole path: 'terms.Play' is not found in a message that names
        // 'terms.Play.English'.
        Assert.Contains($"'{member}'", error.Message);
    }

    /// <summary>
    /// The fixed default culture makes a manager with an empty store start in English on any
    /// machine.
    /// </summary>
    private LocalizationManager Load(MemoryLanguageStore store, string culture = "en-US") =>
        new(Write(Fixture), store, CultureInfo.GetCultureInfo(culture));

    /// <summary>
    /// Uses one file name, so a second call in the same test overwrites the first file and returns
    /// the same path.
    /// </summary>
    private string Write(string json)
    {
        string path = _temp.File("terms.json");
        File.WriteAllText(path, json, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        return path;
    }
}
