/*
 * Pins the exact text in which sign-in and task records are stored, and what the readers refuse.
 * One known text serves both ways: the writer must produce it exactly, and the bad samples are
 * made from it by small edits. Good records are written and read back, while a text that breaks
 * the form or the record's own rules must raise FormatException.
 */
using System.Globalization;
using Flagflow.Game.Core;
using Flagflow.Game.Play;
using Flagflow.Game.Progression;

namespace Flagflow.Game.Tests;

public class StoredRecordTests
{
    /// <summary>
    /// Member order, spacing and the month-first date form are all part of the contract, so a
    /// change here means that records already saved would no longer match.
    /// </summary>
    private const string KnownSignIn =
        "{\"name\":\"SignInData\",\"hideFlags\":0,\"firstDayTime\":\"03/14/2024 00:00:00\",\"signInCount\":1," +
        "\"lastSignInTime\":\"03/14/2024 09:12:45\",\"fullSignInTimes\":0}";

    [Theory]
    [InlineData("en-US")]
    [InlineData("ar-SA")]   // another calendar and other digits
    [InlineData("de-DE")]   // dots between the date parts
    public void A_known_sign_in_record_is_written_byte_for_byte_in_any_culture_and_read_back_to_the_second(string culture)
    {
        // The culture belongs to the running thread, so it is put back in the finally block;
        // otherwise a later test could inherit it.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo(culture);
        try
        {
            var record = new SignInData
            {
                firstDayTime = new DateTime(2024, 3, 14),
                signInCount = 1,
                lastSignInTime = new DateTime(2024, 3, 14, 9, 12, 45, 678),
            };
            // The 678 milliseconds set above have no place in the text, which ends at whole
            // seconds.
            Assert.Equal(KnownSignIn, record.ToJson());

            // Reading also happens under the foreign culture, so a parser that followed the
            // current culture would be caught as well as a writer.
            var back = SignInData.FromJson(record.ToJson());
            Assert.Equal(new DateTime(2024, 3, 14, 9, 12, 45), back.lastSignInTime);   // the fraction is not kept
            Assert.Equal(record.firstDayTime, back.firstDayTime);
            Assert.Equal(1, back.signInCount);
        }
        finally { CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = before; }
    }

    [Fact]
    public void The_minimum_date_and_a_task_record_have_their_fixed_forms()
    {
        // An unset date is DateTime.MinValue and is written out like any other date, not as null
        // or an empty text.
        Assert.Contains("\"lastSignInTime\":\"01/01/0001 00:00:00\"", new SignInData().ToJson());
        // The values have to agree with one another, since FromJson refuses a count above its
        // requirement or a claim on an unfinished task. The kind is stored as its number, here 5
        // for Flag.
        var task = new TaskData("TaskData2") { taskType = Task.TaskType.Flag, curCount = 12, requestCount = 30, isAcquired = false };
        Assert.Equal("{\"name\":\"TaskData2\",\"hideFlags\":0,\"taskType\":5,\"curCount\":12,\"requestCount\":30,\"isAcquired\":false}", task.ToJson());
        var back = TaskData.FromJson(task.ToJson());
        Assert.Equal((Task.TaskType.Flag, 12, 30, false), (back.taskType, back.curCount, back.requestCount, back.isAcquired));
    }

    /// <summary>
    /// The rows fix the less obvious choices: a forward slash stays bare, U+007F is escaped like
    /// the control characters, non-ASCII letters become lower-case hex escapes, and a character
    /// beyond U+FFFF becomes two escapes, one for each UTF-16 unit.
    /// </summary>
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("say \"hi\"", "\"say \\\"hi\\\"\"")]
    [InlineData("C:\\dir/x", "\"C:\\\\dir/x\"")]
    [InlineData("a\nb\tc\rd\be\ff", "\"a\\nb\\tc\\rd\\be\\ff\"")]
    [InlineData("\u0001\u001f\u007f", "\"\\u0001\\u001f\\u007f\"")]
    [InlineData("é中ا", "\"\\u00e9\\u4e2d\\u0627\"")]
    [InlineData("😀", "\"\\ud83d\\ude00\"")]
    public void Strings_are_escaped_by_the_records_own_rules_and_read_back_unchanged(string value, string written)
    {
        var text = new StoredRecordWriter().String("s", value).ToString();
        Assert.Equal("{\"s\":" + written + "}", text);
        Assert.Equal(value, StoredRecordReader.Parse(text, "s").String("s"));
    }

    /// <summary>
    /// Most rows differ from the good text in one respect, so the refusal can be tied to that
    /// change. An edit that matched nothing would leave valid text, and the test would then fail
    /// for want of an exception. The first row cuts inside the name firstDayTime, after its first
    /// four letters.
    /// </summary>
    public static TheoryData<string> BadSignInTexts => new()
    {
        KnownSignIn[..40],                                                         // truncated
        KnownSignIn.Replace("\"signInCount\":1", "\"signInCount\":\"1\""),         // a number as text
        KnownSignIn.Replace("\"signInCount\":1", "\"signInCount\":1.5"),           // not an integer
        KnownSignIn.Replace("03/14/2024 09:12:45", "2024-03-14T09:12:45"),         // another date form
        KnownSignIn.Replace("03/14/2024 09:12:45", "02/30/2024 09:12:45"),         // no such day
        KnownSignIn.Replace(",\"fullSignInTimes\":0", ""),                          // a member missing
        KnownSignIn.Replace("}", ",\"extra\":1}"),                                 // a member too many
        KnownSignIn.Replace("\"hideFlags\":0,", "") .Replace("{", "{\"hideFlags\":0,"), // out of order
        KnownSignIn.Replace("\"fullSignInTimes\":0", "\"fullSignInTimes\":0,\"fullSignInTimes\":1"), // twice
        KnownSignIn.Replace("\"signInCount\":1", "\"signInCount\":-1"),            // a count below zero
        KnownSignIn + "x",                                                         // trailing garbage
        "[1,2,3]",
        "\u0000\u00ff garbage",
        "",
    };

    /// <summary>
    /// Refusal means an exception and no half-filled record, which lets a caller treat damaged text
    /// as a lost record.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSignInTexts))]
    public void A_sign_in_text_not_in_the_stored_form_is_refused_whole(string text) =>
        Assert.Throws<FormatException>(() => SignInData.FromJson(text));

    /// <summary>
    /// These are all well-formed JSON with the right members in order, so only the checks on values
    /// and types can refuse them. For example, 4 of 3 exceeds the requirement, and 1 of 3 is a
    /// valid count but cannot go with a claimed reward.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"TaskData0\",\"hideFlags\":0,\"taskType\":7,\"curCount\":0,\"requestCount\":1,\"isAcquired\":false}")]   // no such kind
    [InlineData("{\"name\":\"TaskData0\",\"hideFlags\":0,\"taskType\":1,\"curCount\":0,\"requestCount\":0,\"isAcquired\":false}")]   // not the kind's requirement
    [InlineData("{\"name\":\"TaskData0\",\"hideFlags\":0,\"taskType\":1,\"curCount\":4,\"requestCount\":3,\"isAcquired\":false}")]   // past the requirement
    [InlineData("{\"name\":\"TaskData0\",\"hideFlags\":0,\"taskType\":1,\"curCount\":1,\"requestCount\":3,\"isAcquired\":true}")]    // claimed unfinished
    [InlineData("{\"name\":\"TaskData0\",\"hideFlags\":0,\"taskType\":1,\"curCount\":1,\"requestCount\":3,\"isAcquired\":1}")]       // wrong type
    public void A_task_text_the_game_could_not_have_written_is_refused(string text) =>
        Assert.Throws<FormatException>(() => TaskData.FromJson(text));
}
