/*
 * Follows visiting animals from their arrival at a gate, through the heart and the petting with
 * its drops, to their leaving and the next visit. Tables supplies small level and animal tables,
 * Pets builds the matching objects and adds them to rig.Gm._petList, and MakePet then starts
 * arrivals. Level, room and stay time come from the tables, so a rig must be built with them, and
 * the way points and pets must be in place before MakePet is called. An active pet object means an
 * animal on a visit, which is how the tests count visitors and notice a departure.
 */
using System.Numerics;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;

namespace QuilloFarm.Game.Tests.Farm;

public class PetTests
{
    private const string LevelHeader = "textKey,Level,NeedExp,AccumulatedExp,FlowerFarmUnlock,CityChangeUnlock,AnimalAmount,CustomerAmount,AvailableFlowerOrder\n";
    /// <summary>
    /// The rows written in Tables must follow this column order exactly; a column added here needs
    /// a value in each row there.
    /// </summary>
    private const string AnimalHeader = "No,key,ImageNo,TextId_Name,NeedLevel,SpawnProb,StayTime,PetPeriod,RewardExpRate,RewardExpAmount,RewardHeartRate,RewardHeartAmount,RewardGoldenSeedRate,RewardGoldenSeedAmount,RewardCollectionId_1,RewardCollectionRate_1,RewardCollectionId_2,RewardCollectionRate_2,RewardCollectionId_3,RewardCollectionRate_3,RewardCollectionId_4,RewardCollectionRate_4,RewardCollectionId_5,RewardCollectionRate_5,ResourcePath\n";

    // Level 5 (not the top one) with room for `room` animals, and `count` animals staying `stay` seconds with a heart every `period`.
    private static Action<DataMgr> Tables(int room, int count, int stay, int period, bool isTopLevel = false) => data =>
    {
        // At the top level the need is -1 and no further row follows. Otherwise level 5 needs 100
        // experience and level 6 becomes the last one, with the same room for animals.
        data.LoadTableText(ChartNames.Level, LevelHeader + $"LevelUp_5,5,{(isTopLevel ? -1 : 100)},0,2,True,{room},2,1\n" +
            (isTopLevel ? "" : $"LevelUp_6,6,-1,100,2,True,{room},2,1\n"));
        // Each animal gives 4 experience for certain, a golden seed at 4 percent, and two
        // collection items at 3 and 1.5 percent; the other three collection places stay empty.
        var rows = string.Concat(Enumerable.Range(1, count).Select(i =>
            $"{i},Pet{i},{i},Animal_Name_{i},1,100,{stay},{period},100,4,80,6,4,1,Item_08,3,Item_11,1.5,,0,,0,,0,pet0{i}.png\n"));
        data.LoadTableText(ChartNames.Animal, AnimalHeader + rows);
    };

    private static List<PetCtrl> Pets(FarmRig rig, int count)
    {
        // imageNo takes the same number as the animal's ImageNo column, which ties the object to
        // its table row, so count must cover the animals in the table.
        var pets = Enumerable.Range(1, count).Select(i =>
        {
            var go = rig.World.Create("Pet" + i);
            var heart = rig.World.Create("PetHeart", go.Transform);
            heart.SetActive(false);
            rig.World.Create("QuilloPos", go.Transform).Transform.LocalPosition = new Vector3(-1, 0, 0);
            var pet = go.AddComponent(new PetCtrl { imageNo = i, iconTr = heart.Transform });
            // Pets start out hidden, as the tests read an active object as a visit in progress.
            go.SetActive(false);
            return pet;
        }).ToList();
        rig.Gm._petList.AddRange(pets);
        return pets;
    }

    /// <summary>
    /// True for points one step apart along a row or a column. A diagonal such as (0,0) and (1,1)
    /// fails, and so does a point compared with itself.
    /// </summary>
    private static bool Neighbours(WayPointCtrl a, WayPointCtrl b) =>
        (a.x == b.x && Math.Abs(a.y - b.y) == 1) || (a.y == b.y && Math.Abs(a.x - b.x) == 1);

    [Fact]
    public void A_visit_runs_from_a_gate_through_petting_to_the_nearest_gate_and_makes_room_for_the_next()
    {
        // Every roll succeeds.
        using var rig = new FarmRig(tables: Tables(room: 1, count: 1, stay: 20, period: 3), random: new ScriptedRandom(0));
        rig.Host.Frame();
        CharacterTests.Grid(rig, "#...#", "#...#", "#...#");
        var pet = Pets(rig, 1)[0];
        rig.Gm.MakePet(0, false);
        rig.Host.Frame();
        Assert.True(pet.GameObject.ActiveSelf);
        Assert.True(pet.currentWayPoint!.isBlock); // it comes in by a gate

        // No heart yet: a touch does nothing.
        pet.Touch();
        Assert.Empty(rig.Drops);
        // Just past the heart period of 3 seconds, so the heart has had time to appear.
        rig.Seconds(3.05);
        Assert.True(pet.isHeartShown);

        pet.Touch();
        Assert.Equal("pet", rig.Gm.quilloCtrl!.status);
        Assert.False(pet.isHeartShown);
        var drops = rig.Drops;
        Assert.Contains(drops, d => d.type == DropItemType.Exp && d.amount == 4);
        // Level 5 and never a golden seed: the first petting's seed is certain, and it carries the animal's picture.
        var seed = Assert.Single(drops, d => d.type == DropItemType.GoldenSeed);
        Assert.Equal("1", seed.collectionId);
        Assert.Equal(["Item_08", "Item_11"], drops.Where(d => d.type == DropItemType.Collection).Select(d => d.collectionId).Order());
        Assert.Equal(3, pet.heartPeriod);
        var standing = pet.Transform.Position;
        rig.Seconds(1.5);
        Assert.Equal(standing, pet.Transform.Position); // it stands a moment after the petting

        // Starts with the point the animal stands on and grows only when that point changes, so a
        // rest adds no repeated entry that Neighbours would reject.
        var visited = new List<WayPointCtrl> { pet.currentWayPoint };
        var left = false;
        // Bounded at 40 simulated seconds, twice the stay, so an animal that never leaves fails
        // the assertion below instead of hanging the test.
        for (var i = 0; i < 40 / FarmRig.FrameSeconds && !left; i++)
        {
            rig.Host.Frame();
            if (!pet.GameObject.ActiveSelf) left = true;
            else if (pet.currentWayPoint != visited[^1]) visited.Add(pet.currentWayPoint!);
        }
        Assert.True(left, $"the animal should leave after its stay: exit {pet.isExit}, busy {pet.isBusy}, at {pet.currentWayPoint?.GameObject.Name}, next {pet.nextWayPoint?.GameObject.Name}, way out {string.Join(",", pet._exitWayPoint.Select(w => w.GameObject.Name))}, visited {string.Join(",", visited.Select(w => w.GameObject.Name))}");
        // It vanished on a gate next to the last point it walked through.
        var gate = rig.Gm._wayPoint.Single(w => Vector3.Distance(w.Transform.Position + pet.posOffset, pet.Transform.Position) < 0.01f);
        Assert.True(gate.isBlock);
        visited.Add(gate);
        // Pairing the path with itself moved on by one compares each point with the next: A, B, C
        // gives A with B and B with C, so any jump is caught.
        foreach (var (a, b) in visited.Zip(visited.Skip(1))) Assert.True(Neighbours(a, b), $"{a.GameObject.Name} → {b.GameObject.Name}");
        // The first and last points are the gates and are left out; the steps between them must
        // not touch a blocked point.
        Assert.DoesNotContain(visited.Skip(1).SkipLast(1), w => w.isBlock);

        // Its leaving brings a new visit: the same animal, the only one, within ten seconds.
        rig.Host.RunUntil(() => pet.GameObject.ActiveSelf, 64 * 11, "the next visit");
        Assert.True(pet.currentWayPoint!.isBlock);
    }

    [Fact]
    public void Arrivals_started_together_never_bring_more_animals_than_the_level_allows()
    {
        // A stay of 1000 seconds outlasts the 60 watched below, so no departure frees a place and
        // the count can only reflect arrivals.
        using var rig = new FarmRig(tables: Tables(room: 2, count: 5, stay: 1000, period: 5));
        rig.Host.Frame();
        CharacterTests.Grid(rig, "#..#", "#..#");
        var pets = Pets(rig, 5);
        // Three arrivals are started for two places, before any of them has brought an animal, so
        // an arrival that counted free places only at its start would let in a third.
        rig.Gm.MakePet(0, false);
        rig.Gm.MakePet(0, false);
        rig.Gm.MakePet(0, true);
        var most = 0;
        for (var i = 0; i < 60 / FarmRig.FrameSeconds; i++)
        {
            rig.Host.Frame();
            // Taken in each frame, so even a short moment with a third animal would be seen.
            most = Math.Max(most, pets.Count(p => p.GameObject.ActiveSelf));
        }
        Assert.Equal(2, most);
    }

    [Fact]
    public void At_the_top_level_petting_drops_one_coin_in_place_of_experience()
    {
        using var rig = new FarmRig(tables: Tables(room: 1, count: 1, stay: 100, period: 0, isTopLevel: true), random: new ScriptedRandom(999));
        rig.Host.Frame();
        CharacterTests.Grid(rig, "#..#");
        var pet = Pets(rig, 1)[0];
        rig.User.GoldenSeed = 0; // not a first golden seed, which would be certain
        rig.Gm.MakePet(0, false);
        rig.Seconds(0.1);
        Assert.True(pet.isHeartShown); // a period of 0 shows the heart at once
        pet.Touch();
        // The table gives experience at 100 percent, so Single also proves that the coin takes its
        // place and is not added to it.
        var coin = Assert.Single(rig.Drops); // every roll fails; the coin is sure
        Assert.Equal(DropItemType.Coin, coin.type);
        Assert.Equal(1, coin.amount);
        rig.Seconds(0.1);
        Assert.True(pet.isHeartShown); // and it can be petted again at once
    }
}
