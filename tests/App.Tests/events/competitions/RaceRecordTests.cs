using Match3.App;
using Newtonsoft.Json.Linq;

namespace Match3.App.Tests;

/// <summary>
/// The races' saved records and member texts keep the archive's fields, in the archive's order, and nothing
/// else: the lifecycle the races share maps onto these fields and must not add to or reorder them.
/// </summary>
public class RaceRecordTests
{
    const string CrownFields = "individualCompetitionEnum endDateTime endDateTimeTicks fakePlayer refreshDateTime refreshDateTimeTicks startDateTime startDateTimeTicks numberTimes groupId LastUpdate crown";
    const string MemberFields = "id name crown PassCheckVip PassCheckVipTicks HeadName";

    public static TheoryData<string, object, string> Records => new()
    {
        { "individual crown race", new IndividualCompetitionData(), CrownFields },
        { "doubling crown race", new DoublingIndividualCompetitionData(), CrownFields + " doubling joinRewards" },
        { "team race", new RacingActivityData(), "endTime endTimeTicks racingActivityNum notUploaded sumItemCount treasureId level racingActivityEnum teamMemberList racingBoxEnumList team teamID isUpload" },
        { "team battle", new RegimentalWarfareData(), "endTime endTimeTicks racingActivityNum notUploaded treasureId canBeCollected regimentalWarfareEnum teamMemberList globalList teamID" },
        { "individual member text", new IndividualCompetitionPlayer(), MemberFields },
        { "doubling member text", new DoublingIndividualCompetitionPlayer(), MemberFields },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_stored_record_has_the_archive_fields_in_order(string what, object record, string fields)
    {
        var stored = JObject.Parse(ArchiveJson.Write(record));
        Assert.True(fields == string.Join(" ", stored.Properties().Select(p => p.Name)), what + ": " + stored);
    }
}
