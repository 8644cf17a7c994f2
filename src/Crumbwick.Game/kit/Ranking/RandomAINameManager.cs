using QZCore.Extensions;

namespace QZGameplay
{
    /// <summary>
    /// Display names for computer opponents from two built-in lists: a general one (255 names in several
    /// scripts: English, Chinese, Japanese and Korean given names and nicknames) and a restricted one
    /// (270 names in the Latin alphabet only, for fonts without East Asian letters). Both lists are read
    /// in order from one shared cursor, so names do not repeat until a list has been gone through;
    /// <see cref="ShuffleList"/> mixes them. Order and cursor last for the process.
    /// </summary>
    public static class RandomAINameManager
    {
        public const int NAME_LIST_SIZE = 255;
        public const int RESTRICTED_NAME_LIST_SIZE = 270;

#pragma warning disable IDE1006 // the name lists and their shared cursor keep their documented names
        private static int m_currentIndex;
        private static string[] m_nameList = GeneralNames();
        private static string[] m_nameListRestricted = RestrictedNames();
#pragma warning restore IDE1006

        static RandomAINameManager()
        {
            StaticState.Register(() =>
            {
                m_currentIndex = 0;
                m_nameList = GeneralNames();
                m_nameListRestricted = RestrictedNames();
            });
        }

        /// <summary>
        /// <paramref name="count"/> different names of the restricted list (the Latin alphabet only) drawn
        /// with the caller's random numbers (<paramref name="randomBelow"/>(n) gives 0 … n − 1), from the
        /// lists as built, so the same numbers give the same names whatever the shared cursor and earlier
        /// shuffles did. For a table that must come out the same on every machine for the same seed.
        /// </summary>
        public static string[] PickRestrictedNames(int count, Func<int, int> randomBelow)
        {
            var names = RestrictedNames();
            count = Math.Clamp(count, 0, names.Length);
            for (var i = 0; i < count; i++)
            {
                var j = i + randomBelow(names.Length - i);
                (names[i], names[j]) = (names[j], names[i]);
            }

            return names[..count];
        }

        /// <summary>The shared cursor.</summary>
        public static int CurrentIndex => m_currentIndex;

        /// <summary>The general list in its current order (a copy).</summary>
        public static string[] NameList => (string[])m_nameList.Clone();

        /// <summary>The restricted list in its current order (a copy).</summary>
        public static string[] NameListRestricted => (string[])m_nameListRestricted.Clone();

        /// <summary>
        /// Shuffles both lists in place, the general one first, with the engine's shared random generator,
        /// seeded with <paramref name="newSeed"/> first when it is above 0.
        /// </summary>
        public static void ShuffleList(int newSeed = -1)
        {
            if (newSeed > 0)
            {
                Rng.Seed(newSeed);
            }

            m_nameList.Shuffle();
            m_nameListRestricted.Shuffle();
        }

        /// <summary>The general list's name at the cursor; the cursor moves on and wraps at the end.</summary>
        public static string GetRandomName() => Next(m_nameList);

        /// <summary>The restricted list's name at the cursor; the cursor moves on and wraps at the end.</summary>
        public static string GetRandomNameRestricted() => Next(m_nameListRestricted);

        /// <summary>
        /// Reads at the shared cursor. The lists differ in length, so after picks from the longer list the
        /// cursor can stand past the end of the shorter one: reading then starts that list from 0.
        /// </summary>
        private static string Next(string[] list)
        {
            if (m_currentIndex < 0 || m_currentIndex >= list.Length)
            {
                m_currentIndex = 0;
            }

            var name = list[m_currentIndex];
            m_currentIndex++;
            if (m_currentIndex >= list.Length)
            {
                m_currentIndex = 0;
            }

            return name;
        }

        /// <summary>The groups the two lists are made of (a class of their own, so they exist before the lists are first made).</summary>
        private static class Groups
        {
            /// <summary>English given names, male (62).</summary>
            public static readonly string[] GivenMale =
            {
                "Aiden", "Alex", "Alexander", "Andrew", "Anthony", "Austin", "Ben", "Benjamin", "Blake", "Brandon",
                "Caleb", "Cameron", "Carter", "Charlie", "Chris", "Cody", "Connor", "Daniel", "David", "Dylan", "Eli",
                "Ethan", "Evan", "Finn", "Gabriel", "Gavin", "George", "Harry", "Henry", "Hunter", "Ian", "Isaac",
                "Jack", "Jacob", "Jake", "James", "Jason", "Jayden", "Joe", "John", "Jordan", "Josh", "Kevin", "Kyle",
                "Leo", "Liam", "Logan", "Lucas", "Luke", "Mason", "Matt", "Max", "Nathan", "Noah", "Oliver", "Owen",
                "Ryan", "Sam", "Tom", "Tyler", "Will", "Zach",
            };

            /// <summary>Chinese names, male (20).</summary>
            public static readonly string[] ChineseMale =
            {
                "张伟", "王伟", "李强", "刘洋", "陈杰", "杨磊", "赵勇", "黄涛", "周斌", "吴刚", "徐明", "孙浩", "胡军", "朱鹏", "高翔", "林峰", "何超",
                "郭亮", "马俊", "罗鑫",
            };

            /// <summary>Japanese names in hiragana, male (11).</summary>
            public static readonly string[] JapaneseMale =
            {
                "はると", "りく", "そうた", "ゆうと", "はるき", "こうき", "たくみ", "しょう", "けんた", "だいき", "れん",
            };

            /// <summary>Korean names in Hangul, male (10).</summary>
            public static readonly string[] KoreanMale =
            {
                "민준", "지훈", "서준", "도윤", "예준", "시우", "하준", "주원", "지호", "현우",
            };

            /// <summary>Nicknames, the first group (24); the restricted list leaves out its first three.</summary>
            public static readonly string[] NicknamesFirst =
            {
                "Ace", "Badger", "Bolt", "Buster", "Captain", "Comet", "Cosmo", "Dash", "Ember", "Flash", "Gizmo",
                "Hawk", "Jet", "Maverick", "Ninja", "Pixel", "Rocket", "Scout", "Shadow", "Sparky", "Storm", "Tank",
                "Turbo", "Viper",
            };

            /// <summary>English given names, female (61).</summary>
            public static readonly string[] GivenFemale =
            {
                "Abigail", "Alice", "Amelia", "Amy", "Anna", "Aria", "Ava", "Bella", "Chloe", "Claire", "Daisy", "Ella",
                "Ellie", "Emily", "Emma", "Evie", "Faith", "Freya", "Grace", "Hannah", "Harper", "Hazel", "Holly",
                "Isabel", "Isla", "Ivy", "Jade", "Jasmine", "Jess", "Julia", "Kate", "Katie", "Layla", "Leah", "Lily",
                "Lucy", "Luna", "Maddie", "Maisie", "Maya", "Mia", "Molly", "Nora", "Olivia", "Paige", "Poppy", "Rachel",
                "Rose", "Ruby", "Sadie", "Sarah", "Scarlett", "Sienna", "Sophie", "Stella", "Summer", "Tessa", "Violet",
                "Willow", "Zara", "Zoe",
            };

            /// <summary>Chinese names, female (20).</summary>
            public static readonly string[] ChineseFemale =
            {
                "王芳", "李娜", "张丽", "刘敏", "陈静", "杨秀英", "赵燕", "黄婷", "周霞", "吴红", "徐慧", "孙莉", "胡雪", "朱琳", "高玲", "林倩", "何欣",
                "郭颖", "马丹", "罗佳",
            };

            /// <summary>Japanese names in hiragana, female (11).</summary>
            public static readonly string[] JapaneseFemale =
            {
                "はな", "ゆい", "さくら", "あおい", "ひなた", "めい", "りん", "ゆな", "みお", "こはる", "えま",
            };

            /// <summary>Korean names in Hangul, female (10).</summary>
            public static readonly string[] KoreanFemale =
            {
                "서연", "지우", "하윤", "서윤", "민서", "지유", "수아", "하은", "예은", "윤서",
            };

            /// <summary>Nicknames, the second group (24).</summary>
            public static readonly string[] NicknamesSecond =
            {
                "Blaze", "Blueberry", "Bubbles", "Butterscotch", "Candy", "Cinnamon", "Cookie", "Cupcake", "Dizzy",
                "Fizz", "Ginger", "Honey", "Jelly", "Kiki", "Lollipop", "Maple", "Mochi", "Peaches", "Pepper",
                "Sprinkles", "Sugar", "Toffee", "Twinkle", "Venus",
            };

            /// <summary>Two more given names (2).</summary>
            public static readonly string[] TwoMore =
            {
                "Quinn", "Robin",
            };

            /// <summary>Gamer tags (100), in the restricted list only.</summary>
            public static readonly string[] GamerTags =
            {
                "CrustyBaker00", "SweetMuffin37", "SaltyPie74", "HotCrumb11", "GoldenScone48", "FluffyBagel85",
                "CrispyWaffle22", "StickyBun59", "FrostyDonut96", "ToastyTart33", "xX_Bun_Xx", "xX_Donut_Xx",
                "xX_Tart_Xx", "xX_Baker_Xx", "xX_Muffin_Xx", "xX_Pie_Xx", "xX_Crumb_Xx", "xX_Scone_Xx", "xX_Bagel_Xx",
                "xX_Waffle_Xx", "salty_scone", "hot_bagel", "golden_waffle", "fluffy_bun", "crispy_donut", "sticky_tart",
                "frosty_baker", "toasty_muffin", "crusty_pie", "sweet_crumb", "MuffinSlayer0", "PieSlayer1",
                "CrumbSlayer2", "SconeSlayer3", "BagelSlayer4", "WaffleSlayer5", "BunSlayer6", "DonutSlayer7",
                "TartSlayer8", "BakerSlayer9", "Mr.Donut6", "Mr.Tart7", "Mr.Baker1", "Mr.Muffin2", "Mr.Pie3",
                "Mr.Crumb4", "Mr.Scone5", "Mr.Bagel6", "Mr.Waffle7", "Mr.Bun1", "FBagel-650", "CWaffle-663", "SBun-676",
                "FDonut-689", "TTart-702", "CBaker-715", "SMuffin-728", "SPie-741", "HCrumb-754", "GScone-767",
                "TheCrispyPie", "TheStickyCrumb", "TheFrostyScone", "TheToastyBagel", "TheCrustyWaffle", "TheSweetBun",
                "TheSaltyDonut", "TheHotTart", "TheGoldenBaker", "TheFluffyMuffin", "TART_90", "BAKER_97", "MUFFIN_4",
                "PIE_11", "CRUMB_18", "SCONE_25", "BAGEL_32", "WAFFLE_39", "BUN_46", "DONUT_53", "FrostyWx", "ToastyBx",
                "CrustyDx", "SweetTx", "SaltyBx", "HotMx", "GoldenPx", "FluffyCx", "CrispySx", "StickyBx", "Crumb4Life",
                "Scone4Life", "Bagel4Life", "Waffle4Life", "Bun4Life", "Donut4Life", "Tart4Life", "Baker4Life",
                "Muffin4Life", "Pie4Life",
            };
        }

        /// <summary>Each list is made of the groups above, in this order; a fresh array each time.</summary>
        private static string[] GeneralNames() =>
        [
            .. Groups.GivenMale, .. Groups.ChineseMale, .. Groups.JapaneseMale, .. Groups.KoreanMale, .. Groups.NicknamesFirst,
            .. Groups.GivenFemale, .. Groups.ChineseFemale, .. Groups.JapaneseFemale, .. Groups.KoreanFemale, .. Groups.NicknamesSecond, .. Groups.TwoMore,
        ];

        private static string[] RestrictedNames() =>
        [
            .. Groups.GivenMale, .. Groups.NicknamesFirst.AsSpan(3), .. Groups.GivenFemale, .. Groups.NicknamesSecond, .. Groups.TwoMore, .. Groups.GamerTags,
        ];
    }
}
