global using EventOption = QuorCasual.Audio.MasterSoundManager.EventOption;
