/*
 * Pins the save format at its two layers: RecordJson turns a record into compact JSON, and
 * EncryptorClass turns that text into single-line Base64 of AES-CBC ciphertext. Expected
 * ciphertexts come from OpenSSL or from the platform's own AES, so an error shared by Encrypt and
 * Decrypt cannot cancel itself out. Tests that encrypt first create a SaveTestEnv, which loads the
 * key and IV into static state and restores the configuration on disposal. The last two tests
 * exercise the JSON layer alone and need no environment.
 */
using System.Security.Cryptography;
using System.Text;
using Fletch.Game;

namespace Fletch.Game.Tests.Persistence;

public class SaveFileFormatTests
{
    /// <summary>
    /// Key order and default values are both part of this text. Adding, moving or re-defaulting a
    /// field of the record changes it, and the OpenSSL ciphertext below must then be made again
    /// from the new text.
    /// </summary>
    private const string NewRecordJson =
        "{\"_InGameCurrency\":0,\"_LevelsCompleted\":0,\"_TotalLevels\":4,\"_TotalStarsAchieved\":0,\"_TotalStars\":0,"
        + "\"_LastOpenedLevel\":0,\"_LastPlayedLevel\":0,\"_LevelPlayedWithoutBonus\":0,\"_LastBonusPlayed\":0,"
        + "\"_LevelPlayedBeforeBonus\":0,\"_MysteryBoxProgress\":0,\"_SelectedBGId\":\"_DefaultBG\",\"_HintsAvailable\":0,"
        + "\"_ListOfChapters\":[],\"_ItemsOwned\":[]}";

    // Made outside .NET: printf %s "$JSON" | openssl enc -aes-256-cbc -base64 -A -K <hex key> -iv <hex iv>
    private const string NewRecordByOpenSsl =
        "3DxKCqTfCW+t9WegztKqtLYrlUwBCXloejhm7zyNg1zZ4PRHKO/hBRrjEVGWlqS5LP7lS5Spi0ae/GUr5AeXhHcSou5VpB+QSiF9nktBMbAsXiby/qfof3/x7rGfws4tpa0G+SWM4x4TxeYzYFD3FbbUQjJ1A2UNn/VhK4E/rVYGA4jkyVJGI8xEUAkmYHznwDJdsdbgPzbtrha3AfyUr3smv7PDUyZid/WXSSfB8EvbVUicxiJyDhYpAnLz4qcfPvY16qSWgJxYRZLgoSHUCGBtHQ4fAD2A3I9Xi/UDEZlB0NN2iap+eNA2RQ2dKv6QhCuUqJFjtYbZfSRnaEP84rBkpFzJUkFA8I48w5YYaLK4cF1OO1JE8da9dIsdxsy8QCoOcGm4H/7gqWCytZmPDP0cyjnBL6QQ5kMI4aXwHK2G0DqUmERFpAWhwFDoGbze";

    // The same tool on a record with missing keys, an unknown key and nested records:
    // {"_InGameCurrency":250,"_LevelsCompleted":3,"_MysteryBoxProgress":0.75,"_SelectedBGId":"Sunset","_Unknown":{"x":[1,2]},
    //  "_ListOfChapters":[{"_IsUnlocked":true,"_NumberOfStarsRequired":6,"_ListOfLevels":[{"_UnlockState":2,"_ContentID":"L-01",
    //  "_StarsAcquired":3,"_IsLevelCompleted":true}]}],"_ItemsOwned":[{"_ContentID":"bow-gold","_IsLocked":false}]}
    internal const string PartialRecordByOpenSsl =
        "3DxKCqTfCW+t9WegztKqtJcgDybAeCWc/AQ9xwDNEWR1p5oQdf4WmvqPsF29fbdgQJi+Ga2m6FqKPyUzpD76I96AQrj6w7FSdi35hkfC0uiEmEFOP2tBkc0ZKb8PJ1pGD2THSJIN2FXc/WKGdh2odIReSsgfpE+TxrDDMInGDF04hs9VaM09QDXxK7Qk0c6kPFIGADU7+UTQjAgCWV7Bjxkd4HaK3RtAO8B59R6y6Oiywmzwkwb83ljkUyJLfwAMqxl3PwQA60WM0YgFr235+tlgtTr0c3Jrkef6NdNvHPSEsbCwI10zoULZidZnCOkYD75V4LPsZkCzBmjt96sEWlahD6rZHL+MR8At/AGvtVl8AMjMaY1dy7DNrIyDVeXwEWCdDGlF1fu3rfa8mn7+c1A2+xdr7/PixeJAylQsSJiRs7oUqyjKuiBbizbRNSXV9E9hj8nrFCVAJzNdxcZ0RQ==";

    [Fact]
    public void Shipped_configuration_holds_the_build_key_and_iv()
    {
        // The constructor reloads the encryptor's configuration from the copied save.json, so
        // these fields hold the shipped values only after this line.
        using var env = new SaveTestEnv();
        Assert.Equal(SaveTestEnv.ShippedKey, EncryptorClass._Key);
        Assert.Equal(SaveTestEnv.ShippedIv, EncryptorClass._IV);
    }

    [Fact]
    public void New_record_is_compact_json_in_declaration_order_and_encrypts_as_openssl_does()
    {
        using var env = new SaveTestEnv();
        string json = RecordJson.Serialize(new SavedData());
        Assert.Equal(NewRecordJson, json);
        Assert.Equal(NewRecordByOpenSsl, EncryptorClass.Encrypt(json));
        // Decrypting the OpenSSL text, not the output of Encrypt, tests the reading direction on
        // its own.
        Assert.Equal(NewRecordJson, EncryptorClass.Decrypt(NewRecordByOpenSsl));
    }

    /// <summary>
    /// The lengths matter because PKCS7 adds 1 to 16 bytes: "a" fills one block (16 bytes, 24
    /// Base64 characters), while the 16-byte text gains a whole extra block (32 bytes, 44
    /// characters).
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("exactly16bytes!!")]
    [InlineData("{\"_SelectedBGId\":\"x\\\"y\",\"n\":-3}")]
    public void Encrypt_equals_independent_aes_cbc_pkcs7_and_decrypts_back(string text)
    {
        using var env = new SaveTestEnv();
        // A new Aes object defaults to CBC mode with PKCS7 padding, so no mode is set here. The 32
        // ASCII characters of the key select AES-256.
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(SaveTestEnv.ShippedKey);
        string expected;
        using (var enc = aes.CreateEncryptor(aes.Key, Encoding.ASCII.GetBytes(SaveTestEnv.ShippedIv)))
        {
            byte[] plain = Encoding.ASCII.GetBytes(text);
            expected = Convert.ToBase64String(enc.TransformFinalBlock(plain, 0, plain.Length));
        }
        string got = EncryptorClass.Encrypt(text);
        Assert.Equal(expected, got);
        Assert.DoesNotContain('\n', got);
        Assert.Equal(text, EncryptorClass.Decrypt(got));
    }

    [Theory]
    [InlineData("Café", "Caf?")]
    [InlineData("日本", "??")]
    [InlineData("ok", "ok")]
    public void Non_ascii_characters_come_back_as_question_marks(string text, string back)
    {
        using var env = new SaveTestEnv();
        // ASCII encoding replaces each character above 127 with one question mark, so the
        // two-character text returns as "??" and the loss is permanent.
        Assert.Equal(back, EncryptorClass.Decrypt(EncryptorClass.Encrypt(text)));
        var record = new SavedData { _SelectedBGId = text };
        var loaded = RecordJson.Deserialize<SavedData>(EncryptorClass.Decrypt(EncryptorClass.Encrypt(RecordJson.Serialize(record))));
        Assert.Equal(back, loaded._SelectedBGId);
    }

    [Fact]
    public void Missing_keys_keep_new_record_values_and_unknown_keys_are_ignored()
    {
        using var env = new SaveTestEnv();
        var r = RecordJson.Deserialize<SavedData>(EncryptorClass.Decrypt(PartialRecordByOpenSsl));
        Assert.Equal(250, r._InGameCurrency);
        Assert.Equal(3, r._LevelsCompleted);
        Assert.Equal(4, r._TotalLevels);            // missing: new-record value
        Assert.Equal(0.75f, r._MysteryBoxProgress);
        Assert.Equal("Sunset", r._SelectedBGId);
        var chapter = Assert.Single(r._ListOfChapters);
        Assert.True(chapter._IsUnlocked);
        Assert.False(chapter._IsRepititiveChap);    // missing inside a nested record
        Assert.Equal(6, chapter._NumberOfStarsRequired);
        var level = Assert.Single(chapter._ListOfLevels);
        // The text stores the enum as the number 2.
        Assert.Equal(LevelState.Completed, level._UnlockState);
        Assert.Equal("L-01", level._ContentID);
        Assert.Equal(3, level._StarsAcquired);
        Assert.True(level._IsLevelCompleted);
        Assert.False(level._IsLockedAsVideoAd);
        var item = Assert.Single(r._ItemsOwned);
        Assert.Equal("bow-gold", item._ContentID);
        Assert.False(item._IsLocked);
    }

    [Fact]
    public void A_full_record_round_trips_field_by_field()
    {
        // The values are picked to strain the writer: a negative number, a float with no exact
        // binary form, and a string whose quote, backslash and newline need escaping.
        var record = new SavedData
        {
            _InGameCurrency = -7, _LevelsCompleted = 12, _TotalLevels = 40, _TotalStarsAchieved = 31, _TotalStars = 120,
            _LastOpenedLevel = 13, _LastPlayedLevel = 12, _LevelPlayedWithoutBonus = 2, _LastBonusPlayed = 10,
            _LevelPlayedBeforeBonus = 9, _MysteryBoxProgress = 0.1f, _SelectedBGId = "Night \"blue\"\\\n", _HintsAvailable = 5,
        };
        record._ListOfChapters.Add(new SavedData.ChapterData { _IsUnlocked = true, _IsRepititiveChap = true, _NumberOfStarsRequired = 9 });
        record._ListOfChapters[0]._ListOfLevels.Add(new SavedData.LevelDetails { _UnlockState = LevelState.Locked, _ContentID = "c1", _IsLockedAsVideoAd = true });
        // A chapter left at its defaults covers an empty list nested inside a filled one.
        record._ListOfChapters.Add(new SavedData.ChapterData());
        record._ItemsOwned.Add(new SavedData.ShopSaveItem("arrow-red", true));
        string json = RecordJson.Serialize(record);
        var back = RecordJson.Deserialize<SavedData>(json);
        // Comparing the two texts covers each field the serializer writes. A field it left out
        // would go unnoticed here, so the asserts below also compare some values directly.
        Assert.Equal(json, RecordJson.Serialize(back));
        Assert.Equal(0.1f, back._MysteryBoxProgress);
        Assert.Equal(record._SelectedBGId, back._SelectedBGId);
        Assert.Equal(LevelState.Locked, back._ListOfChapters[0]._ListOfLevels[0]._UnlockState);
        Assert.Contains("\"_UnlockState\":1,", json);
    }

    /// <summary>
    /// In order: an array as the root, a string for a number, a fraction for an integer, an object
    /// for a list, and a number where a list element should be a record.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("{\"_TotalLevels\":\"four\"}")]
    [InlineData("{\"_TotalLevels\":4.5}")]
    [InlineData("{\"_ListOfChapters\":{}}")]
    [InlineData("{\"_ListOfChapters\":[1]}")]
    public void Values_of_the_wrong_kind_make_the_text_unreadable(string json)
        => Assert.Throws<FormatException>(() => RecordJson.Deserialize<SavedData>(json));
}
